/*
 * Tests QuitDelivery, which settles what happens to unsent events when the game quits, against a
 * scripted Line instead of a real sender. QuitDelivery advances the line step by step and pauses
 * between looks; here a pause moves the fake clock by 100 ms, so no real time passes. Held, Sent,
 * Steps and Abandoned then show what it did.
 */
using Microsoft.Extensions.Time.Testing;

namespace Zelvo.GameEventProto.Tests.Sender;

public sealed class QuitDeliveryTests
{
    /// <summary>A sender's line whose requests take <see cref="StepsPerAnswer"/> steps (never, when 0) and answer as told.</summary>
    private sealed class Line : QuitDelivery.ILine
    {
        public int Held;
        public int StepsPerAnswer = 3;
        public bool Fails;
        public bool HeldBack;
        public bool Blocked;
        public int Sent, Abandoned, Steps;
        private object? _onItsWay;
        private int _left;

        public object? OnItsWay => _onItsWay;
        public int HeldCount => Held;
        public bool IsHeldBack => HeldBack;
        public void StopTimers() { }

        public void SendNext()
        {
            // Leaves OnItsWay null, which is how the caller learns that nothing went out.
            if (Blocked || Held == 0) return;
            _onItsWay = new object();
            _left = StepsPerAnswer;
            Sent++;
        }

        public bool AdvanceOnItsWay()
        {
            Steps++;
            // With 3 steps per answer, _left goes 2, 1, 0, so the third call answers. Zero never
            // answers.
            if (StepsPerAnswer == 0 || --_left > 0) return true;
            _onItsWay = null;
            // A failure keeps the events and holds the line back; a success delivers up to two.
            if (Fails) HeldBack = true;
            else Held = Math.Max(0, Held - 2);
            return false;
        }

        public void AbandonOnItsWay() { _onItsWay = null; Abandoned++; }
    }

    private readonly FakeTimeProvider _clock = new();
    private QuitDelivery Quit() => new(_clock, () => _clock.Advance(TimeSpan.FromMilliseconds(100)));

    [Fact]
    public void Quit_waits_for_the_answer_and_abandons_a_request_still_unanswered_when_the_time_is_up()
    {
        var answered = new Line { Held = 2 };
        answered.SendNext();
        Quit().AwaitAnswer(answered, 2f);
        Assert.Equal((0, 0, 3), (answered.Held, answered.Abandoned, answered.Steps));

        var silent = new Line { Held = 2, StepsPerAnswer = 0 };
        silent.SendNext();
        long from = _clock.GetTimestamp();
        Quit().AwaitAnswer(silent, 2f);
        Assert.Equal((2, 1), (silent.Held, silent.Abandoned));
        Assert.Null(silent.OnItsWay);
        // The request is given up at the first look after two seconds, so the overshoot is at most
        // one pause of 0.1 s.
        Assert.InRange(_clock.GetElapsedTime(from).TotalSeconds, 2.0, 2.1);

        // Nothing was sent, so the wait must return without a step.
        var idle = new Line { Held = 2 };
        Quit().AwaitAnswer(idle, 2f);
        Assert.Equal((0, 0), (idle.Steps, idle.Abandoned));
    }

    [Theory]
    [InlineData(false, false, 0, 3)]  // every batch delivered
    [InlineData(true, false, 5, 1)]   // the first failure ends the attempt
    [InlineData(false, true, 5, 0)]   // nothing may leave
    public void Without_a_store_quit_sends_batch_after_batch_until_nothing_is_held_or_a_failure(bool fails, bool blocked, int held, int sent)
    {
        // At two events a batch, 5 goes to 3, 1 and 0, which takes three sends.
        var line = new Line { Held = 5, Fails = fails, Blocked = blocked };
        Quit().DeliverEverything(line, 2f);
        Assert.Equal((held, sent, 0), (line.Held, line.Sent, line.Abandoned));
    }

    [Fact]
    public void Quit_sends_no_longer_than_its_time()
    {
        var line = new Line { Held = 1000, StepsPerAnswer = 4 };
        Quit().DeliverEverything(line, 2f);
        // 0.1 s a step, 4 steps a batch (the last step answers at once): about 2 s of 0.3 s batches.
        Assert.InRange(line.Sent, 6, 8);
        // A thousand events would need 500 batches, so the time limit is what ended it.
        Assert.True(line.Held > 0);
    }

    [Fact]
    public void The_quit_line_says_whether_unsent_events_are_kept_or_lost()
    {
        // With nothing held there is no line to log, even without a store.
        Assert.Null(QuitDelivery.LeftOver(0, store: null));
        Assert.Equal("Event sender: 3 unsent event(s) are lost: this instance has no event store.", QuitDelivery.LeftOver(3, store: null));
    }
}
