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
    /// <summary>The level id the level input starts with.</summary>
    public const string DefaultLevelId = "2";
    /// <summary>The progress the progress input starts with.</summary>
    public const float DefaultProgress = 0.25f;
    /// <summary>The score the score input starts with.</summary>
    public const string DefaultScore = "255";
    /// <summary>The currency change the currency input starts with.</summary>
    public const string DefaultCurrencyChange = "20";
    /// <summary>The action name the action input starts with.</summary>
    public const string DefaultActionName = "random-action-name";
    /// <summary>The menu name the menu input starts with.</summary>
    public const string DefaultMenuName = "random-menu-name";
    /// <summary>The critical frame rate the screen wires the reporting with when it sets it up itself.</summary>
    public const int CriticalFpsLimit = 30;

    /// <summary>The reporting's wiring; the screen sets it up when it is not yet.</summary>
    public ApplicationGraph? ApplicationGraph;

    /// <summary>The free event's type.</summary>
    public UiTextInput? EventTypeInput;
    /// <summary>The free event's value.</summary>
    public UiTextInput? ValueInput;
    /// <summary>The level id (a whole number) the level events carry.</summary>
    public UiTextInput? InputLevelId;
    /// <summary>The progress (a number from 0 to 1) of the progress event.</summary>
    public UiTextInput? InputProgress;
    /// <summary>The score (a whole number) of the score event.</summary>
    public UiTextInput? InputScore;
    /// <summary>The new soft-currency balance (a whole number) of the currency event.</summary>
    public UiTextInput? InputCurrencyChange;
    /// <summary>The action's name of the perfect and generic action events.</summary>
    public UiTextInput? InputActionName;
    /// <summary>The menu's name of the menu events.</summary>
    public UiTextInput? InputMenuName;

    /// <summary>Where the averaged frame rate is shown.</summary>
    public UiText? FpsCounterText;

    /// <summary>Sends the start-level event.</summary>
    public UiButton? ButtonStartLevel;
    /// <summary>Sends the end-level event.</summary>
    public UiButton? ButtonEndLevel;
    /// <summary>Sends the progress event.</summary>
    public UiButton? ButtonProgress;
    /// <summary>Sends the score event.</summary>
    public UiButton? ButtonScore;
    /// <summary>Counts one bonus in the tracked data.</summary>
    public UiButton? ButtonAddBonus;
    /// <summary>Counts one obstacle in the tracked data.</summary>
    public UiButton? ButtonAddObstacle;
    /// <summary>Sends the soft-currency event.</summary>
    public UiButton? ButtonCurrencyChange;
    /// <summary>Sends the perfect-action event.</summary>
    public UiButton? ButtonPerfectAction;
    /// <summary>Sends the generic-action event.</summary>
    public UiButton? ButtonGenericAction;
    /// <summary>Sends the finish-game event.</summary>
    public UiButton? ButtonFinishAllLevel;
    /// <summary>Sends the enter-menu event.</summary>
    public UiButton? ButtonEnterMenu;
    /// <summary>Sends the exit-menu event.</summary>
    public UiButton? ButtonExitMenu;

    /// <summary>Where a screen's component keeps one of its event buttons.</summary>
    public delegate ref UiButton? ButtonField(DemoEventProtoSend screen);

    /// <summary>One event button: its object's name, its caption, the field that holds it, and what pressing it does.</summary>
    public sealed record EventButton(string Name, string Caption, ButtonField Field, Action<DemoEventProtoSend> Press);

    /// <summary>The twelve event buttons, in the order the screen shows them: the one list of their captions and actions.</summary>
    public static readonly IReadOnlyList<EventButton> Buttons = new EventButton[]
    {
        new("ButtonStartLevel", "Start level", static d => ref d.ButtonStartLevel, static d => d.StartLevel()),
        new("ButtonEndLevel", "End level", static d => ref d.ButtonEndLevel, static d => d.StopLevel()),
        new("ButtonProgress", "Progress", static d => ref d.ButtonProgress, static d => d.ProgressChange()),
        new("ButtonScore", "Score", static d => ref d.ButtonScore, static d => d.ScoreChange()),
        new("ButtonAddBonus", "Add bonus", static d => ref d.ButtonAddBonus, static d => d.AddBonus()),
        new("ButtonAddObstacle", "Add obstacle", static d => ref d.ButtonAddObstacle, static d => d.AddObstacle()),
        new("ButtonCurrencyChange", "Currency change", static d => ref d.ButtonCurrencyChange, static d => d.CurrencyChange()),
        new("ButtonPerfectAction", "Perfect action", static d => ref d.ButtonPerfectAction, static d => d.PerfectAction()),
        new("ButtonGenericAction", "Generic action", static d => ref d.ButtonGenericAction, static d => d.GenericAction()),
        new("ButtonFinishAllLevel", "Finish all levels", static d => ref d.ButtonFinishAllLevel, static d => d.FinishAllLevels()),
        new("ButtonEnterMenu", "Enter menu", static d => ref d.ButtonEnterMenu, static d => d.EnterMenu()),
        new("ButtonExitMenu", "Exit menu", static d => ref d.ButtonExitMenu, static d => d.ExitMenu()),
    };

    /// <summary>Labels next to the numeric inputs, where a text that is not a number is explained (optional).</summary>
    public UiText? InputLevelIdMessage;
    /// <summary>Says why the progress input is not a number.</summary>
    public UiText? InputProgressMessage;
    /// <summary>Says why the score input is not a whole number.</summary>
    public UiText? InputScoreMessage;
    /// <summary>Says why the currency input is not a whole number.</summary>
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

    /// <summary>A demo screen; its inputs, labels and buttons are set by the scene that builds it.</summary>
    public DemoEventProtoSend() { _fpsListener = OnFps; }

    /// <inheritdoc/>
    protected override void Start()
    {
        var graph = ApplicationGraph ?? throw new InvalidOperationException("DemoEventProtoSend needs its ApplicationGraph.");
        if (!graph.IsInitialized) graph.Init(LogLevel.Debug, CriticalFpsLimit);

        _fpsManager = graph.GetFpsManager();
        _fpsManager.FpsEvent -= _fpsListener;
        _fpsManager.FpsEvent += _fpsListener;

        InputLevelId?.SetText(DefaultLevelId);
        InputProgress?.SetText(DefaultProgress.ToString(CultureInfo.InvariantCulture));
        InputScore?.SetText(DefaultScore);
        InputCurrencyChange?.SetText(DefaultCurrencyChange);
        InputActionName?.SetText(DefaultActionName);
        InputMenuName?.SetText(DefaultMenuName);

        foreach (var b in Buttons) Attach(b.Field(this), b.Caption, b.Press);
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        // The manager belongs to the graph, which may outlive this screen; while subscribed, it
        // would keep this component referenced and go on calling OnFps. The field is null if Start
        // never got that far.
        if (_fpsManager != null) _fpsManager.FpsEvent -= _fpsListener;
    }

    // ---------------------------------------------------------------- handlers

    /// <summary>Sends the free event: the type and value inputs as they are.</summary>
    public void SendEvent() => Sender.SendEvent(TextOf(EventTypeInput), TextOf(ValueInput));

    /// <summary>Sends "start_level" for the level input, with 10 obstacles and no bonus at most.</summary>
    public void StartLevel()
    {
        int level = Level();
        Log.Info("Test: " + Show(level));
        Sender.SendStartLevelEvent(level, 10, 0);
    }

    /// <summary>Sends "end_level" (won) for the level input, then a simulated ad display when one is due.</summary>
    public void StopLevel()
    {
        int level = Level();
        Log.Info("Test: " + Show(level));
        Sender.SendEndLevelEvent(level, true);
        // Runs after the end-of-level event, and is skipped if sending that event throws.
        Graph.GetAdsStrategy().SendAdEventIfAppropriate();
    }

    /// <summary>Sends "level_progress_change" for the level and progress inputs.</summary>
    public void ProgressChange()
    {
        // The level is parsed first, so when both inputs are bad only the level's label gets a
        // message. The progress has no range check: 1.5 or -1 is sent as typed.
        int level = Level();
        float progress = ParseReal(InputProgress, InputProgressMessage, nameof(InputProgress));
        Log.Info("Test: " + Show(level) + " & " + progress.ToString(CultureInfo.InvariantCulture));
        Sender.SendLevelProgressChangeEvent(level, progress);
    }

    /// <summary>Sends "level_score_change" for the level and score inputs.</summary>
    public void ScoreChange()
    {
        int level = Level();
        int score = ParseInteger(InputScore, InputScoreMessage, nameof(InputScore));
        Log.Info("Test: " + Show(level) + " & " + Show(score));
        Sender.SendLevelScoreChangeEvent(level, score);
    }

    /// <summary>Counts one bonus in the current level.</summary>
    public void AddBonus() => Graph.GetProtoDataManager().AddBonus(1);

    /// <summary>Counts one obstacle in the current level.</summary>
    public void AddObstacle() => Graph.GetProtoDataManager().AddObstacle(1);

    /// <summary>Sends "soft_currency_change" to the balance of the currency input, with the reason "test".</summary>
    public void CurrencyChange()
    {
        // A leading sign is accepted, so "-20" sends a decrease of 20.
        int value = ParseInteger(InputCurrencyChange, InputCurrencyChangeMessage, nameof(InputCurrencyChange));
        Log.Info("Test: " + Show(value));
        Sender.SendSoftCurrencyChangeEvent(value, "test");
    }

    /// <summary>Sends "perfect_action" for the level and action inputs.</summary>
    public void PerfectAction()
    {
        int level = Level();
        string action = TextOf(InputActionName);
        Log.Info("Test: " + action);
        Sender.SendPerfectActionEvent(level, action);
    }

    /// <summary>Sends "generic_action" for the level and action inputs, with a small map of values.</summary>
    public void GenericAction()
    {
        int level = Level();
        string action = TextOf(InputActionName);
        Log.Info("Test: " + action);
        Sender.SendGenericActionEvent(level, action, new Dictionary<string, object> { ["test_value"] = "test" });
    }

    /// <summary>Sends "finish_game".</summary>
    public void FinishAllLevels() => Sender.SendFinishAllLevelsEvent();

    /// <summary>Sends "enter_menu" for the menu input.</summary>
    public void EnterMenu()
    {
        string menu = TextOf(InputMenuName);
        Log.Info("Test: " + menu);
        Sender.SendEnterMenuEvent(menu);
    }

    /// <summary>Sends "exit_menu" for the menu input.</summary>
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

    private void Attach(UiButton? button, string caption, Action<DemoEventProtoSend> press)
    {
        if (button == null) return;
        button.OnClick += () =>
        {
            // The failure still reaches the frame loop, which logs it with the button's name.
            try { press(this); }
            catch (Exception e)
            {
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
