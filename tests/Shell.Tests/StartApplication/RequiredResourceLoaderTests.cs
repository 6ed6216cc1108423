/*
 * Exercises the loader that runs a list of resources in sequence and reports a single bool through
 * a callback. The constructor builds one loader with its status text in a TestWorld, and the tests
 * step that world, since loading advances with frames. DummyRequiredResource covers the good path
 * and BrokenResource the two ways a load can fail. The last test ignores the shared loader and
 * builds objects with their references left unset.
 */
using System.Collections;
using FourSides.Engine;
using Zelvo.Core.StartApplication;

namespace Zelvo.Core.Tests.StartApplication;

public sealed class RequiredResourceLoaderTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly UiText _status;
    private readonly RequiredResourceLoader _loader;

    public RequiredResourceLoaderTests()
    {
        // Lambdas cannot assign readonly fields, even in a constructor, so locals carry the
        // components out of the build callback.
        UiText status = null!;
        RequiredResourceLoader loader = null!;
        _t.Build("Loader", g =>
        {
            status = g.AddComponent<UiText>();
            loader = g.AddComponent<RequiredResourceLoader>(l => l.InternalStatusText = status);
        });
        _status = status;
        _loader = loader;
    }

    public void Dispose() => _t.Dispose();

    /// <summary>Needs loading forever, or fails in the middle of its load.</summary>
    private sealed class BrokenResource : IRequiredResource
    {
        public bool Throws;
        public int Loads;
        /// <summary>
        /// Stays true after Load has run to its end, which is how the loader can tell that a
        /// routine finished without doing its job.
        /// </summary>
        public bool NeedToBeLoaded() => true;
        public IEnumerator Load(UiText statusText)
        {
            Loads++;
            // Puts the throw in a later resume of the routine, so the failure comes after loading
            // has started.
            yield return Wait.NextFrame;
            if (Throws) throw new IOException("disk gone");
        }
    }

    [Fact]
    public void An_empty_list_finishes_after_one_frame_with_success()
    {
        // Null means the callback has not run yet, which keeps "not finished" apart from a
        // reported false.
        bool? result = null;
        _loader.Load(Array.Empty<IRequiredResource>(), ok => result = ok);
        Assert.Null(result);
        _t.Step();
        Assert.True(result);
    }

    [Fact]
    public void Two_dummies_load_one_after_the_other_with_their_texts_in_about_two_seconds()
    {
        var a = new DummyRequiredResource("ID#1");
        var b = new DummyRequiredResource("ID#2");
        var texts = new List<string>();
        bool? result = null;
        double finishedAt = -1;
        _loader.Load(new IRequiredResource[] { a, b }, ok => { result = ok; finishedAt = _t.World.Time.Time; });
        // 200 frames are about 3.3 s at 60 frames per second, enough for two loads of about a
        // second each, and they end the loop if the callback never comes.
        for (int i = 0; i < 200 && result == null; i++)
        {
            _t.Step();
            // Keeps a text only when it differs from the last one kept, so a message shown for
            // many frames is listed once.
            if (texts.Count == 0 || texts[^1] != _status.Text) texts.Add(_status.Text);
        }

        Assert.True(result);
        Assert.Equal(new[]
        {
            "Dummy Resource ID#1 loading...", "Dummy Resource ID#1 loaded!",
            "Dummy Resource ID#2 loading...", "Dummy Resource ID#2 loaded!",
        }, texts.Where(s => s.Length > 0));
        Assert.InRange(finishedAt, 2.0, 2.0 + 4.0 / 60); // one frame before the first load, a frame or two of hand-over
        Assert.False(a.NeedToBeLoaded());
        Assert.False(b.NeedToBeLoaded());
    }

    [Theory]
    [InlineData(false)] // still needs loading after its routine ended
    [InlineData(true)]  // its routine failed half-way
    public void A_resource_that_does_not_load_makes_the_result_false_and_the_others_still_load(bool throws)
    {
        // Expect permits a matching line but does not require one, so the throwing case asserts
        // its log line separately at the end.
        _t.Expect("RequiredResourceLoader on 'Loader", LogKind.Error);
        var broken = new BrokenResource { Throws = throws };
        var after = new DummyRequiredResource("ID#2");
        bool? result = null;
        _loader.Load(new IRequiredResource[] { broken, after }, ok => result = ok);
        _t.RunSeconds(2f);

        Assert.False(result);
        // One call only: a failed resource is not retried.
        Assert.Equal(1, broken.Loads);
        Assert.False(after.NeedToBeLoaded());
        if (throws) Assert.Contains(_t.Log.Of(LogKind.Error), l => l.Contains("'Loader'", StringComparison.Ordinal) && l.Contains("disk gone", StringComparison.Ordinal));
    }

    [Fact]
    public void Missing_scene_references_fail_at_creation_with_their_messages()
    {
        _t.Expect("RequiredResourceLoader on 'NoText", LogKind.Error).Expect("StartApplicationDemoController on 'NoLoader", LogKind.Error);
        _t.Build("NoText", g => g.AddComponent<RequiredResourceLoader>());
        _t.Build("NoLoader", g => g.AddComponent<StartApplicationDemoController>());
        // Read without a step, because the missing references are reported while Build runs.
        var errors = _t.Log.Of(LogKind.Error).ToList();
        Assert.Contains(errors, l => l.Contains("'NoText'", StringComparison.Ordinal) && l.Contains("ArgumentException: Status text cannot be null.", StringComparison.Ordinal));
        Assert.Contains(errors, l => l.Contains("'NoLoader'", StringComparison.Ordinal) && l.Contains("ArgumentException: Resource Loader cannot be null.", StringComparison.Ordinal));
    }
}
