/*
 * Lets a type receive a drag's pointer data through one method.
 */
namespace FourSides.Engine;

public interface IDragHandler { void OnDrag(PointerEventData e); }
