namespace FourSides.Engine;

/// <summary>
/// What a staged scene builder gets. The builder is a routine: each <c>yield return null</c> ends this
/// frame's share of the work; <c>yield return</c> a <see cref="Task"/> waits, frame after frame, for work
/// running off the main thread (it must not touch the world); <c>yield return</c> a float reports the
/// progress (0..1) and ends the frame's share. <see cref="ReportProgress"/> may be called from any thread.
/// Objects made by the builder stay inactive, and nothing of theirs wakes, until the whole scene is built.
/// </summary>
public sealed class SceneBuildContext
{
    private float _progress;

    internal SceneBuildContext(World world, SceneRegistration scene, LoadSceneMode mode)
    {
        World = world;
        Scene = scene;
        Mode = mode;
    }

    public World World { get; }
    public SceneRegistration Scene { get; }
    public LoadSceneMode Mode { get; }

    /// <summary>The builder's progress, 0..1 (it never goes down).</summary>
    public float Progress => Volatile.Read(ref _progress);

    public void ReportProgress(float progress)
    {
        if (float.IsNaN(progress)) return;
        progress = Math.Clamp(progress, 0f, 1f);
        float seen;
        do
        {
            seen = Volatile.Read(ref _progress);
            if (progress <= seen) return;
        }
        while (Interlocked.CompareExchange(ref _progress, progress, seen) != seen);
    }
}
