using System.Globalization;
using FourSides.Engine;

namespace FourSides.App.Autoplay;

/// <summary>
/// Plays the game on its own: once a level stands ready it presses to start the run, and at each outcome it
/// asks for the next level (after a win) or a replay (after a loss). With <see cref="printOutcomes"/> it
/// writes one line per finished level to standard output: "level n won multiplier m score s" or "level n lost".
/// </summary>
public sealed class AutoplayBot : Component
{
    public StickmanLeader? leader;
    public Crowd? crowd;
    public bool printOutcomes;
    /// <summary>Seconds the bot waits with the level ready before it presses.</summary>
    public float startDelay = 0.5f;
    /// <summary>Seconds the bot leaves the outcome on screen before it asks for the next level.</summary>
    public float outcomeDelay = 1.5f;

    private GameManager? _manager;
    private float _readyFor;
    private float _outcomeWait = -1f;
    private bool _lastWon;

    /// <summary>Levels finished since the bot started.</summary>
    public int finishedLevels { get; private set; }
    public int wonLevels { get; private set; }

    protected override void Start()
    {
        _manager = GameManager.instant;
        if (_manager == null) return;
        _manager.levelWon += OnWon;
        _manager.levelLost += OnLost;
    }

    protected override void OnDestroy()
    {
        if (_manager == null) return;
        _manager.levelWon -= OnWon;
        _manager.levelLost -= OnLost;
    }

    private void OnWon(int multiplier, int score)
    {
        finishedLevels++;
        wonLevels++;
        if (printOutcomes)
            Print(string.Create(CultureInfo.InvariantCulture, $"level {GameManager.Level} won multiplier {multiplier} score {score}"));
        _lastWon = true;
        _outcomeWait = outcomeDelay;
    }

    private void OnLost()
    {
        finishedLevels++;
        if (printOutcomes) Print(string.Create(CultureInfo.InvariantCulture, $"level {GameManager.Level} lost"));
        _lastWon = false;
        _outcomeWait = outcomeDelay;
    }

    private static void Print(string line)
    {
        Console.Out.WriteLine(line);
        Console.Out.Flush();
    }

    protected override void Update()
    {
        var manager = _manager;
        if (manager == null || manager.IsDestroyed) return;
        float dt = Time.deltaTime;

        if (_outcomeWait >= 0f)
        {
            _outcomeWait -= dt;
            if (_outcomeWait < 0f) AskForNextLevel(manager);
            return;
        }

        if (IsReady(manager))
        {
            _readyFor += dt;
            if (_readyFor >= startDelay)
            {
                _readyFor = 0f;
                leader!.StartMove(true);
            }
        }
        else
        {
            _readyFor = 0f;
        }
    }

    /// <summary>A level runs, its chain is built and the leader stands at the start waiting for the first touch.</summary>
    private bool IsReady(GameManager manager) =>
        manager.gameStart && leader != null && !leader.starMove && leader.pathFollower is { isStarted: true }
        && crowd != null && crowd.GameObject.ActiveInHierarchy;

    private void AskForNextLevel(GameManager manager)
    {
        // Through the UI, as a player would: the win layer's next button or the lose layer's replay button.
        var ui = manager.gameUi;
        var button = _lastWon ? ui?.uiWin?.nextButton : ui?.uiLose?.replayButton;
        if (button != null && button.IsActiveAndEnabled)
        {
            button.Press();
            return;
        }
        if (_lastWon) manager.NextLevel();
        else manager.ReplayLevel();
    }
}
