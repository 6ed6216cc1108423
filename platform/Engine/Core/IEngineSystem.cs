namespace FourSides.Engine;

/// <summary>An engine-side system updated by the world after LateUpdate (trails, particles, animators, UI).</summary>
public interface IEngineSystem
{
    void OnInput(World world) { }
    void AfterLateUpdate(World world) { }
}
