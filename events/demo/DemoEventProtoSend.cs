/*
 * Drives a manual test screen that turns button presses into calls on the services of an
 * ApplicationGraph. Start must run first: it initialises the graph if needed, subscribes to
 * frame-rate readings, fills the inputs with defaults and hooks each present button to a handler.
 * A press goes through the wrapper made by Attach, then the handler, which reads and parses its
 * inputs as they stand at that moment and passes the values to the event sender, the data manager
 * or the ads strategy. Parse failures travel back as exceptions through the same wrapper, which
 * puts them on the status label and rethrows.
 */
using System.Globalization;
using FourSides.Engine;

namespace Zelvo.GameEventProto.Demo;

/// <summary>
/// The event demo screen: text inputs and buttons that fire every kind of game event by hand, and a
/// frame-rate read-out. A numeric input that does not hold a number shows why on its message label and the
/// handler stops with a <see cref="FormatException"/> before anything is logged or sent. Pressing a button
/// writes its outcome (done, or the failure's message) on the status label. A wiring that is already set up (one
/// that survived from the game's scene) is used as it is: wiring it again would open a second writer of the
/// tracked-data file.
/// </summary>
public sealed class DemoEventProtoSend : Component
{
    /// <summary>
    /// The level, score and currency texts must parse as whole numbers, or their buttons fail until
    /// the player edits the input.
    /// </summary>
    public const string DefaultLevelId = "2";
    public const float DefaultProgress = 0.25f;
    public const string DefaultScore = "255";
    public const string DefaultCurrencyChange = "20";
    public const string DefaultActionName = "random-action-name";
    public const string DefaultMenuName = "random-menu-name";
    public const int CriticalFpsLimit = 30;

    /// <summary>
    /// Must be assigned before Start runs, which throws without it.
    /// </summary>
    public ApplicationGraph? ApplicationGraph;

    /// <summary>
    /// Inputs may be left null: a missing one reads as empty text, which the action and menu
    /// handlers pass on but the numeric parsers refuse.
    /// </summary>
    public UiTextInput? EventTypeInput;
    public UiTextInput? ValueInput;
    public UiTextInput? InputLevelId;
    public UiTextInput? InputProgress;
    public UiTextInput? InputScore;
    public UiTextInput? InputCurrencyChange;
    public UiTextInput? InputActionName;
    public UiTextInput? InputMenuName;

    public UiText? FpsCounterText;

    public UiButton? ButtonStartLevel;
    public UiButton? ButtonEndLevel;
    public UiButton? ButtonProgress;
    public UiButton? ButtonScore;
    public UiButton? ButtonAddBonus;
    public UiButton? ButtonAddObstacle;
    public UiButton? ButtonCurrencyChange;
    public UiButton? ButtonPerfectAction;
    public UiButton? ButtonGenericAction;
    public UiButton? ButtonFinishAllLevel;
    public UiButton? ButtonEnterMenu;
    public UiButton? ButtonExitMenu;

    /// <summary>Labels next to the numeric inputs, where a text that is not a number is explained (optional).</summary>
    public UiText? InputLevelIdMessage;
    public UiText? InputProgressMessage;
    public UiText? InputScoreMessage;
    public UiText? InputCurrencyChangeMessage;

    /// <summary>The outcome of the last button pressed (optional).</summary>
    public UiText? StatusText;

    /// <summary>
    /// Held in a field so that subscribing and unsubscribing share one delegate.
    /// </summary>
    private readonly Action<int> _fpsListener;
    private FpsManager? _fpsManager;
    /// <summary>
    /// Starting values no real reading is expected to match, so the first reading is written to the
    /// label.
    /// </summary>
    private int _shownFps = int.MinValue, _shownTarget = int.MinValue;

    public DemoEventProtoSend() { _fpsListener = OnFps; }

    protected override void Start()
    {
        var graph = ApplicationGraph ?? throw new InvalidOperationException("DemoEventProtoSend needs its ApplicationGraph.");
        // The log level and frame-rate limit given here apply only when this screen does the
        // initialising; a graph already set up keeps its own.
        if (!graph.IsInitialized) graph.Init(LogLevel.Debug, CriticalFpsLimit);

        _fpsManager = graph.GetFpsManager();
        // Removing a listener that is absent does nothing, so removing before adding leaves a
        // single subscription even if this listener was already there.
        _fpsManager.FpsEvent -= _fpsListener;
        _fpsManager.FpsEvent += _fpsListener;

        InputLevelId?.SetText(DefaultLevelId);
        // Written with the invariant culture because ParseReal reads with it: a comma culture
        // would give "0,25", which is refused.
        InputProgress?.SetText(DefaultProgress.ToString(CultureInfo.InvariantCulture));
        InputScore?.SetText(DefaultScore);
        InputCurrencyChange?.SetText(DefaultCurrencyChange);
        InputActionName?.SetText(DefaultActionName);
        InputMenuName?.SetText(DefaultMenuName);

        Attach(ButtonStartLevel, "Start level", StartLevel);
        Attach(ButtonEndLevel, "End level", StopLevel);
        Attach(ButtonProgress, "Progress", ProgressChange);
        Attach(ButtonScore, "Score", ScoreChange);
        Attach(ButtonAddBonus, "Add bonus", AddBonus);
        Attach(ButtonAddObstacle, "Add obstacle", AddObstacle);
        Attach(ButtonCurrencyChange, "Currency change", CurrencyChange);
        Attach(ButtonPerfectAction, "Perfect action", PerfectAction);
        Attach(ButtonGenericAction, "Generic action", GenericAction);
        Attach(ButtonFinishAllLevel, "Finish all levels", FinishAllLevels);
        Attach(ButtonEnterMenu, "Enter menu", EnterMenu);
        Attach(ButtonExitMenu, "Exit menu", ExitMenu);
    }

    protected override void OnDestroy()
    {
        // The manager belongs to the graph, which may outlive this screen; while subscribed, it
        // would keep this component referenced and go on calling OnFps. The field is null if Start
        // never got that far.
        if (_fpsManager != null) _fpsManager.FpsEvent -= _fpsListener;
    }

    // ---------------------------------------------------------------- handlers

    public void SendEvent() => Sender.SendEvent(TextOf(EventTypeInput), TextOf(ValueInput));

    public void StartLevel()
    {
        int level = Level();
        Log.Info("Test: " + Show(level));
        Sender.SendStartLevelEvent(level, 10, 0);
    }

    public void StopLevel()
    {
        int level = Level();
        Log.Info("Test: " + Show(level));
        Sender.SendEndLevelEvent(level, true);
        // Runs after the end-of-level event, and is skipped if sending that event throws.
        Graph.GetAdsStrategy().SendAdEventIfAppropriate();
    }

    public void ProgressChange()
    {
        // The level is parsed first, so when both inputs are bad only the level's label gets a
        // message. The progress has no range check: 1.5 or -1 is sent as typed.
        int level = Level();
        float progress = ParseReal(InputProgress, InputProgressMessage, nameof(InputProgress));
        Log.Info("Test: " + Show(level) + " & " + progress.ToString(CultureInfo.InvariantCulture));
        Sender.SendLevelProgressChangeEvent(level, progress);
    }

    public void ScoreChange()
    {
        int level = Level();
        int score = ParseInteger(InputScore, InputScoreMessage, nameof(InputScore));
        Log.Info("Test: " + Show(level) + " & " + Show(score));
        Sender.SendLevelScoreChangeEvent(level, score);
    }

    /// <summary>
    /// Goes to the data manager instead of the sender and reads no input, so a bad level text
    /// cannot stop it.
    /// </summary>
    public void AddBonus() => Graph.GetProtoDataManager().AddBonus(1);

    public void AddObstacle() => Graph.GetProtoDataManager().AddObstacle(1);

    public void CurrencyChange()
    {
        // A leading sign is accepted, so "-20" sends a decrease of 20.
        int value = ParseInteger(InputCurrencyChange, InputCurrencyChangeMessage, nameof(InputCurrencyChange));
        Log.Info("Test: " + Show(value));
        Sender.SendSoftCurrencyChangeEvent(value, "test");
    }

    public void PerfectAction()
    {
        int level = Level();
        string action = TextOf(InputActionName);
        Log.Info("Test: " + action);
        Sender.SendPerfectActionEvent(level, action);
    }

    public void GenericAction()
    {
        int level = Level();
        string action = TextOf(InputActionName);
        Log.Info("Test: " + action);
        Sender.SendGenericActionEvent(level, action, new Dictionary<string, object> { ["test_value"] = "test" });
    }

    public void FinishAllLevels() => Sender.SendFinishAllLevelsEvent();

    public void EnterMenu()
    {
        string menu = TextOf(InputMenuName);
        Log.Info("Test: " + menu);
        Sender.SendEnterMenuEvent(menu);
    }

    public void ExitMenu()
    {
        string menu = TextOf(InputMenuName);
        Log.Info("Test: " + menu);
        Sender.SendExitMenuEvent(menu);
    }

    // ---------------------------------------------------------------- helpers

    private ApplicationGraph Graph => ApplicationGraph ?? throw new InvalidOperationException("DemoEventProtoSend needs its ApplicationGraph.");
    /// <summary>
    /// Looked up on every use, so a handler follows whatever graph the field holds at that moment.
    /// </summary>
    private IGameEventSender Sender => Graph.GetGameEventSender();

    private int Level() => ParseInteger(InputLevelId, InputLevelIdMessage, nameof(InputLevelId));

    private static string TextOf(UiTextInput? input) => input?.Text ?? "";
    private static string Show(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Surrounding spaces are trimmed and a sign is allowed: " -20 " gives -20. Empty text, "2.5",
    /// "1,000" and values beyond the int range such as "3000000000" are refused. Success clears any
    /// earlier message.
    /// </summary>
    private static int ParseInteger(UiTextInput? input, UiText? message, string name)
    {
        string text = TextOf(input).Trim();
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
        {
            Clear(message);
            return n;
        }
        throw Refuse(message, $"{name}: '{text}' is not a whole number");
    }

    private static float ParseReal(UiTextInput? input, UiText? message, string name)
    {
        string text = TextOf(input).Trim();
        // Exponents are accepted, so "1e3" gives 1000. "NaN" and "Infinity" can parse as floats,
        // hence the separate finite check.
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float x) && float.IsFinite(x))
        {
            Clear(message);
            return x;
        }
        throw Refuse(message, $"{name}: '{text}' is not a number (write it like 0.25)");
    }

    private static void Clear(UiText? message) { if (message != null) message.Text = ""; }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers write "throw Refuse(...)" and the
    /// compiler sees that the path ends there.
    /// </summary>
    private static FormatException Refuse(UiText? message, string why)
    {
        if (message != null) message.Text = why;
        return new FormatException(why);
    }

    /// <summary>
    /// Call once per button, since each call adds another click listener. A null button is skipped.
    /// </summary>
    private void Attach(UiButton? button, string caption, Action handler)
    {
        if (button == null) return;
        button.OnClick += () =>
        {
            // The failure still reaches the frame loop, which logs it with the button's name.
            try { handler(); }
            catch (Exception e)
            {
                // With "abc" as the level, this shows "Start level failed: InputLevelId: 'abc' is
                // not a whole number". The bare throw keeps the original stack trace.
                if (StatusText != null) StatusText.Text = caption + " failed: " + e.Message;
                throw;
            }
            if (StatusText != null) StatusText.Text = caption + ": done";
        };
    }

    private void OnFps(int fps)
    {
        if (FpsCounterText == null) return;
        int target = Time.targetFrameRate;
        // The target is compared too, because it can change while the measured rate stays the
        // same: 58 with target 60 shows "58/60fps", and a new target of 30 must redraw it.
        if (fps == _shownFps && target == _shownTarget) return; // the text is rebuilt only when it changes
        _shownFps = fps;
        _shownTarget = target;
        FpsCounterText.Text = Show(fps) + "/" + Show(target) + "fps";
    }
}
