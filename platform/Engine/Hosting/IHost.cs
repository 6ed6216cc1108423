namespace FourSides.Engine;

/// <summary>The contract between a world and whatever drives it (a window, the fixed-step headless loop).</summary>
public interface IHost
{
    World World { get; }
    /// <summary>Runs one frame.</summary>
    void Step();
    /// <summary>Runs until <paramref name="stop"/> returns true or the world asks to quit; returns the frames run.</summary>
    int RunUntil(Func<World, bool> stop);
}
