using System.Collections;
using FourSides.Engine;

namespace Zelvo.Core.StartApplication;

/// <summary>
/// Loads a list of required resources one after the other while a status text shows their progress, then
/// tells whether all of them are loaded. A resource whose load routine fails is logged by the frame loop
/// with this object's name; the loader goes on with the next one and the result is false.
/// </summary>
public sealed class RequiredResourceLoader : Component
{
    public const string MissingStatusText = "Status text cannot be null.";

    /// <summary>The label the resources write their progress into (set up in the scene).</summary>
    public UiText? InternalStatusText;

    protected override void Awake()
    {
        if (InternalStatusText == null) throw new ArgumentException(MissingStatusText);
    }

    /// <summary>Starts loading <paramref name="requiredResources"/>; <paramref name="doOnFinish"/> gets whether all of them loaded.</summary>
    public RoutineHandle Load(IReadOnlyList<IRequiredResource> requiredResources, Action<bool> doOnFinish)
    {
        ArgumentNullException.ThrowIfNull(requiredResources);
        ArgumentNullException.ThrowIfNull(doOnFinish);
        return StartRoutine(LoadJob(requiredResources, doOnFinish));
    }

    private IEnumerator LoadJob(IReadOnlyList<IRequiredResource> requiredResources, Action<bool> doOnFinish)
    {
        yield return Wait.NextFrame;
        var text = InternalStatusText ?? throw new InvalidOperationException(MissingStatusText);
        // Each load runs as a routine of its own, so a resource that fails stops only itself.
        foreach (var resource in requiredResources)
        {
            if (resource.NeedToBeLoaded()) yield return StartRoutine(resource.Load(text));
        }

        bool success = true;
        foreach (var resource in requiredResources)
            if (resource.NeedToBeLoaded()) success = false;
        doOnFinish(success);
    }
}
