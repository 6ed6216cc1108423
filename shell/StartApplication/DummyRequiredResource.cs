/*
 * Writes a loading message, waits one second, writes a loaded message and only then counts as
 * loaded. NeedToBeLoaded reads the flag that Load sets at its end, so a loader asking afterwards
 * learns whether the routine ran through.
 */
using System.Collections;
using FourSides.Engine;

namespace Zelvo.Core.StartApplication;

/// <summary>A stand-in resource that takes one second of game time to "load".</summary>
public sealed class DummyRequiredResource : IRequiredResource
{
    public const float LoadSeconds = 1f;
    private static readonly WaitSeconds LoadWait = new(LoadSeconds);

    private readonly string _id;
    private bool _loaded;

    public DummyRequiredResource(string id)
    {
        _id = id ?? throw new ArgumentNullException(nameof(id));
    }

    public string Id => _id;

    public bool NeedToBeLoaded() => !_loaded;

    public IEnumerator Load(UiText statusText)
    {
        statusText.Text = "Dummy Resource " + _id + " loading...";
        yield return LoadWait;
        statusText.Text = "Dummy Resource " + _id + " loaded!";
        // Set after the wait, so a routine stopped midway still reports that it needs loading.
        _loaded = true;
    }
}
