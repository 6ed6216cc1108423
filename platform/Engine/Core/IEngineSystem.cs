namespace FourSides.Engine;

/// <summary>An engine-side system the world calls at input time and after LateUpdate (trails, particles, animators, UI).</summary>
public interface IEngineSystem
{
    /// <summary>Where the system runs among the others (<see cref="SystemOrder"/>), lowest first.</summary>
    int Order => SystemOrder.Game;
    void OnInput(World world) { }
    void AfterLateUpdate(World world) { }
}
