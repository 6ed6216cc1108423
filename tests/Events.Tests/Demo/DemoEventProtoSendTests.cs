/*
 * Presses the demo screen's buttons and compares what reaches the collector, the log and the
 * labels. The constructor builds the whole screen anew for each test and files inputs, buttons and
 * labels by name, and the tests work through those names. Events travel in requests, so a test
 * steps frames with StepUntilRequests before it reads the received types. A second class at the
 * end tests a component that throws on a fixed schedule, in a world of its own.
 */
using System.Text.Json;
using FourSides.Engine;
using Zelvo.GameEventProto.Demo;
using Zelvo.GameEventProto.Tests.Sender;

namespace Zelvo.GameEventProto.Tests.Demo;

/// <summary>The demo screen with its inputs, buttons and labels, wired to a sender that posts to a local collector.</summary>
public sealed class DemoEventProtoSendTests : IDisposable
{
    /// <summary>
    /// Owns the test world and what the sender talks to, so disposing it is the only clean-up
    /// needed.
    /// </summary>
    private readonly SenderHarness _h = new();
    private readonly GameEventSender _sender;
    private readonly DemoEventProtoSend _demo;
    private readonly Dictionary<string, UiTextInput> _inputs = new();
    private readonly Dictionary<string, UiButton> _buttons = new();
    private readonly Dictionary<string, UiText> _messages = new();

    public DemoEventProtoSendTests()
    {
        _sender = _h.AddSender(wiring: true);
        // The graph is taken from the sender's own object, so the demo's events end up in the
        // sender whose requests the tests wait for.
        var graph = _sender.GetComponent<ApplicationGraph>()!;
        // A readonly field cannot be assigned inside a lambda, so the component is passed out
        // through this local.
        DemoEventProtoSend demo = null!;
        _h.T.Build("DemoScreen", g =>
        {
            // These helpers create a child object, add the component and file it in one step. The
            // name is the key the tests use later, so it must match the strings in their data
            // rows.
            UiTextInput In(string name) => _inputs[name] = new GameObject(name, g.Transform).AddComponent<UiTextInput>();
            UiButton Button(string name) => _buttons[name] = new GameObject(name, g.Transform).AddComponent<UiButton>();
            UiText Text(string name) => _messages[name] = new GameObject(name, g.Transform).AddComponent<UiText>();
            demo = g.AddComponent<DemoEventProtoSend>(d =>
            {
                d.ApplicationGraph = graph;
                d.EventTypeInput = In("EventTypeInput"); d.ValueInput = In("ValueInput");
                d.InputLevelId = In("InputLevelId"); d.InputProgress = In("InputProgress"); d.InputScore = In("InputScore");
                d.InputCurrencyChange = In("InputCurrencyChange"); d.InputActionName = In("InputActionName"); d.InputMenuName = In("InputMenuName");
                d.FpsCounterText = Text("FpsCounterText"); d.StatusText = Text("StatusText");
                d.InputLevelIdMessage = Text("InputLevelIdMessage"); d.InputProgressMessage = Text("InputProgressMessage");
                d.InputScoreMessage = Text("InputScoreMessage"); d.InputCurrencyChangeMessage = Text("InputCurrencyChangeMessage");
                d.ButtonStartLevel = Button("ButtonStartLevel"); d.ButtonEndLevel = Button("ButtonEndLevel");
                d.ButtonProgress = Button("ButtonProgress"); d.ButtonScore = Button("ButtonScore");
                d.ButtonAddBonus = Button("ButtonAddBonus"); d.ButtonAddObstacle = Button("ButtonAddObstacle");
                d.ButtonCurrencyChange = Button("ButtonCurrencyChange"); d.ButtonPerfectAction = Button("ButtonPerfectAction");
                d.ButtonGenericAction = Button("ButtonGenericAction"); d.ButtonFinishAllLevel = Button("ButtonFinishAllLevel");
                d.ButtonEnterMenu = Button("ButtonEnterMenu"); d.ButtonExitMenu = Button("ButtonExitMenu");
            });
        });
        _demo = demo;
        // This is the number after the slash in the frame rate label.
        _h.T.World.Time.TargetFrameRate = 60;
        // One frame runs before any test body, and the test of the defaults reads the inputs
        // without stepping again.
        _h.T.Step();
    }

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Calls the button directly, without pointer input or a frame. What a handler throws comes
    /// straight back to the test, and the failure tests below depend on that.
    /// </summary>
    private void Press(string button) => _buttons[button].Press();

    /// <summary>The events that arrived, without the sender's own start-up reports.</summary>
    private List<string> GameTypes() => _h.ReceivedTypes().Where(t => t is not ("app_ids" or "advertising_id")).ToList();

    /// <summary>
    /// Keeps the order of the log, so tests can compare the lines with the order of their presses.
    /// </summary>
    private List<string> TestLines() => _h.T.Log.Of(LogKind.Info).Where(l => l.StartsWith("Test: ", StringComparison.Ordinal)).ToList();

    [Fact]
    public void At_start_the_inputs_hold_their_defaults_and_the_counter_shows_the_frame_rate_against_the_target()
    {
        Assert.Equal("2", _inputs["InputLevelId"].Text);
        Assert.Equal("0.25", _inputs["InputProgress"].Text);
        Assert.Equal("255", _inputs["InputScore"].Text);
        Assert.Equal("20", _inputs["InputCurrencyChange"].Text);
        Assert.Equal("random-action-name", _inputs["InputActionName"].Text);
        Assert.Equal("random-menu-name", _inputs["InputMenuName"].Text);
        _h.T.Step(25);
        Assert.Equal("59/60fps", _messages["FpsCounterText"].Text); // 1/60 s steps average to 59 (truncated sum)
    }

    [Fact]
    public void The_buttons_send_the_events_of_their_handlers_with_the_default_inputs()
    {
        // The order matters: the level must be started first, and the bonus and obstacle have to
        // come before the end so that they are counted in its report.
        foreach (var b in new[]
        {
            "ButtonStartLevel", "ButtonProgress", "ButtonScore", "ButtonAddBonus", "ButtonAddObstacle", "ButtonCurrencyChange",
            "ButtonPerfectAction", "ButtonGenericAction", "ButtonEnterMenu", "ButtonExitMenu", "ButtonEndLevel", "ButtonFinishAllLevel",
        }) Press(b);
        _inputs["EventTypeInput"].SetText("custom_type");
        _inputs["ValueInput"].SetText("custom value");
        // None of the buttons wired above sends the typed event, so the method is called directly.
        _demo.SendEvent();
        _h.StepUntilRequests(_sender, 1);

        var events = _h.Received();
        // Twelve presses and one direct call give eleven events, because the bonus and obstacle
        // buttons send none of their own and appear only as counts in end_level.
        Assert.Equal(new[]
        {
            "start_level", "level_progress_change", "level_score_change", "soft_currency_change", "perfect_action", "generic_action",
            "enter_menu", "exit_menu", "end_level", "finish_game", "custom_type",
        }, GameTypes());
        // Nine lines for twelve presses: the bonus, obstacle and finish buttons write no "Test: "
        // line, and neither does SendEvent.
        Assert.Equal(new[] { "Test: 2", "Test: 2 & 0.25", "Test: 2 & 255", "Test: 20", "Test: random-action-name", "Test: random-action-name",
            "Test: random-menu-name", "Test: random-menu-name", "Test: 2" }, TestLines());

        // An event's value is a string. For the level events that string is itself JSON and has to
        // be parsed a second time, while the custom event carries its text as typed.
        string Value(string type) => events.First(e => e.GetProperty("event_type").GetString() == type).GetProperty("value").GetString()!;
        using (var start = JsonDocument.Parse(Value("start_level"))) Assert.Equal(2, start.RootElement.GetProperty("levelId").GetInt32());
        // Only the tail is compared, so the fields in front of the test value are left open.
        Assert.EndsWith("\"value\":{\"test_value\":\"test\"}}", Value("generic_action"));
        using (var end = JsonDocument.Parse(Value("end_level")))
        {
            Assert.True(end.RootElement.GetProperty("win").GetBoolean());
            Assert.Equal(1, end.RootElement.GetProperty("level_bonus").GetInt32());
            Assert.Equal(1, end.RootElement.GetProperty("level_obstacle").GetInt32());
        }
        Assert.Equal("custom value", Value("custom_type"));
        Assert.Equal("Finish all levels: done", _messages["StatusText"].Text);
    }

    [Fact]
    public void A_second_start_fails_after_its_log_line_and_sends_no_second_start()
    {
        Press("ButtonStartLevel");
        var e = Assert.Throws<InvalidOperationException>(() => Press("ButtonStartLevel"));
        Assert.Equal("[ProtoData] Stop level before calling StartLevel()", e.Message);
        // The handler logs before it tries to start, so the refused press leaves a line too.
        Assert.Equal(new[] { "Test: 2", "Test: 2" }, TestLines());
        Assert.Equal("Start level failed: [ProtoData] Stop level before calling StartLevel()", _messages["StatusText"].Text);

        // Both presses share the lambda, but only the second one throws: the end_level event
        // received below shows that ending the level worked. A bonus then has no running level to
        // count for.
        Assert.Equal("[ProtoData] Level tracking is not started, call StartLevel() first",
            Assert.Throws<InvalidOperationException>(() => { Press("ButtonEndLevel"); Press("ButtonAddBonus"); }).Message);
        _h.StepUntilRequests(_sender, 1);
        Assert.Equal(new[] { "start_level", "end_level" }, GameTypes());
    }

    [Fact]
    public void The_end_button_reports_a_simulated_ad_once_thirty_seconds_of_game_time_have_passed()
    {
        Press("ButtonStartLevel");
        Press("ButtonEndLevel");
        // One second more than the thirty needed. The first end comes before that time has passed,
        // so only the second is followed by the ad event.
        _h.T.RunSeconds(31f);
        Press("ButtonStartLevel");
        Press("ButtonEndLevel");
        _h.StepUntilRequests(_sender, 2);
        Assert.Equal(new[] { "start_level", "end_level", "start_level", "end_level", "simulate_ad_display" }, GameTypes());
    }

    /// <summary>
    /// Each row gives the input, its bad text, the button, the label that explains the problem and
    /// the event a good press sends. A decimal comma is refused, NaN is refused although a float
    /// can hold it, and 99999999999 is beyond the int limit of 2147483647.
    /// </summary>
    [Theory]
    [InlineData("InputLevelId", "two", "ButtonScore", "InputLevelIdMessage", "level_score_change")]
    [InlineData("InputLevelId", "2x", "ButtonEndLevel", "InputLevelIdMessage", "end_level")]
    [InlineData("InputLevelId", "", "ButtonPerfectAction", "InputLevelIdMessage", "perfect_action")]
    [InlineData("InputProgress", "0,25", "ButtonProgress", "InputProgressMessage", "level_progress_change")]
    [InlineData("InputProgress", "NaN", "ButtonProgress", "InputProgressMessage", "level_progress_change")]
    [InlineData("InputScore", "2.5", "ButtonScore", "InputScoreMessage", "level_score_change")]
    [InlineData("InputCurrencyChange", "99999999999", "ButtonCurrencyChange", "InputCurrencyChangeMessage", "soft_currency_change")]
    public void Text_that_is_not_a_number_is_explained_next_to_its_input_and_nothing_is_logged_or_sent(string input, string text, string button, string message, string sent)
    {
        // Starts with the level input still at its default, since scores, progress and the end
        // need a running level. This press is the one log line expected below.
        Press("ButtonStartLevel");
        _inputs[input].SetText(text);
        var e = Assert.Throws<FormatException>(() => Press(button));
        Assert.Contains(input, e.Message, StringComparison.Ordinal);
        Assert.Equal(e.Message, _messages[message].Text);
        // No line from the failed press: the text is read before the handler logs, unlike a
        // refused start, which logs first.
        Assert.Equal(new[] { "Test: 2" }, TestLines());

        // A good input clears the message; only the good press reaches the collector.
        _inputs[input].SetText(input == "InputProgress" ? "0.5" : "7");
        // In the rows for the level input the id is now 7 although level 2 was started, and the
        // event is still sent.
        Press(button);
        Assert.Equal("", _messages[message].Text);
        _h.StepUntilRequests(_sender, 1);
        Assert.Equal(new[] { "start_level", sent }, GameTypes());
    }
}

public sealed class CrashTesterBehaviorTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Sits on the same object as the throwing component, so its count shows whether an error there
    /// keeps other components from updating.
    /// </summary>
    private sealed class Counter : Component
    {
        public int Updates;
        protected override void Update() => Updates++;
    }

    [Fact]
    public void The_first_frame_and_then_every_501st_raise_the_test_error_and_the_loop_goes_on()
    {
        _t.Expect("CrashTesterBehavior on 'Crasher", LogKind.Error);
        Counter counter = null!;
        _t.Build("Crasher", g => { g.AddComponent<CrashTesterBehavior>(); counter = g.AddComponent<Counter>(); });
        // Matches the object's name as well as the message, so an error from elsewhere is not
        // counted.
        int Errors() => _t.Log.Of(LogKind.Error).Count(l => l.Contains("'Crasher'", StringComparison.Ordinal) && l.Contains("test exception please ignore", StringComparison.Ordinal));

        _t.Step();
        Assert.Equal(1, Errors());
        // These are frames 2 to 501, which must stay quiet. The next one, frame 502, comes 501
        // frames after the first and raises the second error.
        _t.Step(500);
        Assert.Equal(1, Errors());
        _t.Step();
        Assert.Equal(2, Errors());
        // 1 + 500 + 1 frames: the counter was updated in all of them, including the two that
        // raised an error.
        Assert.Equal(502, counter.Updates);
    }
}
