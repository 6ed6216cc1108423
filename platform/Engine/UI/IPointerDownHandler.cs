/*
 * Lets a type receive a press's pointer data, separately from drags.
 */
namespace FourSides.Engine;

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
