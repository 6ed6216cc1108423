using System.Collections;
using Zelvo.GameEventProto;

/// <summary>
/// Owns the play: the level number, the level's diamond score, the saved preferences, the vibration switch,
/// whether a level runs, and the transitions of a level (start, win, lose, next level, replay). Everything
/// else reaches it through <see cref="instant"/> and the static properties.
/// </summary>
public class GameManager : Component
{
    private const string PrefLevel = "level";
    private const string PrefScore = "score";
    private const string PrefVibration = "vibration";

    public GameUi? gameUi;
    public PathsVertexManager? pathsVertexManager;
    public ApplicationGraph? protoObjectsHolder;
    public bool vibration;
    private int _level;
    public int _maxlevel = int.MaxValue;
    public int changeCharacter;
    private int _score;
    private bool _levelEvenStart;
    public bool gamePause;
    public bool gameQuit;
    public bool gameStart;

    private static readonly WorldInstance<GameManager> Instance = new();

    /// <summary>The running world's game manager (null when it has none, or its manager was destroyed).</summary>
    public static GameManager instant => Instance.Value!;

    private RoutineHandle? _scoreCountUp;

    /// <summary>Raised after a win has been handled, with the multiplier and the multiplied score.</summary>
    public event Action<int, int>? levelWon;
    /// <summary>Raised after a loss has been handled.</summary>
    public event Action? levelLost;

    public static bool GameStart { get => instant.gameStart; set => instant.gameStart = value; }
    public static bool GamePause { get => instant.gamePause; set => instant.gamePause = value; }
    public static bool GameQuit => instant.gameQuit;

    public static int Level
    {
        get => instant._level;
        set
        {
            instant._level = value;
            if (instant.gameUi != null) instant.gameUi.level = value;
            Prefs.SetInt(PrefLevel, value);
        }
    }

    public static int Score
    {
        get => instant._score;
        set
        {
            instant._score = value;
            if (instant.gameUi != null) instant.gameUi.diamondCount = value;
        }
    }

    public static bool IsVibration
    {
        get => instant.vibration;
        set
        {
            instant.vibration = value;
            Prefs.SetInt(PrefVibration, value ? 1 : 0);
        }
    }

    public static bool LevelEvenStart { get => instant._levelEvenStart; set => instant._levelEvenStart = value; }
    public static GameUi? GameUi => instant.gameUi;
    public static PathsVertexManager? PathsVertexManager => instant.pathsVertexManager;
    public static ApplicationGraph? ProtoObjectsHolder => instant.protoObjectsHolder;

    protected override void Awake()
    {
        Vibration.Init();
        Instance.Set(this);
        ReloadPreferences();
        changeCharacter = Rand.Range(0, 10);
        Time.targetFrameRate = 60;
    }

    private static void ReloadPreferences()
    {
        Level = Prefs.GetInt(PrefLevel, 1);
        Score = Prefs.GetInt(PrefScore, 0);
        IsVibration = Prefs.GetInt(PrefVibration, 1) == 1;
    }

    protected override void OnDestroy() => Instance.Release(this);

    protected override void Start()
    {
        // The diamond counter counts up through every number at a level's end: their texts are made now.
        NumberText.Prepare(NumberText.Cached - 1);
        InitEventReporting();
        ReportApplicationStart();
        ReplayLevel();
    }

    public void ReplayLevel()
    {
        StopScoreCountUp();
        Score = 0;
        pathsVertexManager?.Relead();
        StarLevel(0, 0);
    }

    public void NextLevel()
    {
        Level = Level == int.MaxValue ? Level : Level + 1; // the last level number stays, it never wraps
        StopScoreCountUp();
        Score = 0;
        pathsVertexManager?.Relead();
        StarLevel(0, 0);
    }

    public void StarLevel(int levelMaxObstacle, int levelMaxBonus)
    {
        GameStart = true;
        // A level still open in the reporting that outlived a reload of the scene ends as a replay's would.
        if (LevelEvenStart || ReportedLevelOpen())
        {
            ReportLevelEnd(false);
            LevelEvenStart = false;
        }
        ReportLevelStart(levelMaxObstacle, levelMaxBonus);
        LevelEvenStart = true;
    }

    public void Win(int multipleScore)
    {
        if (!GameStart) return;
        GameStart = false;
        AudioManager.play = "Win";
        gameUi?.uiWin?.OpenUi();
        int newScore = unchecked(multipleScore * Score);
        changeCharacter += 1;
        StopScoreCountUp();
        _scoreCountUp = StartRoutine(ScoreCountUp(newScore));
        if (LevelEvenStart)
        {
            ReportLevelScore(newScore);
            ReportLevelEnd(true);
            ReportAdEventIfAppropriate();
            LevelEvenStart = false;
        }
        levelWon?.Invoke(multipleScore, newScore);
    }

    /// <summary>A new level starts from 0 even while the last win is still counting up.</summary>
    private void StopScoreCountUp()
    {
        StopRoutine(_scoreCountUp);
        _scoreCountUp = null;
    }

    /// <summary>Counts the shown score from its current value up to <paramref name="target"/> over one second.</summary>
    private IEnumerator ScoreCountUp(int target)
    {
        int old = Score;
        float elapsed = 0f;
        while (true)
        {
            elapsed += Time.deltaTime;
            if (elapsed >= 1f)
            {
                Score = target;
                yield return null;
                yield break;
            }
            Score = (int)(old + (target - (float)old) * elapsed);
            yield return null;
        }
    }

    public void Lose(bool isFinal)
    {
        if (!GameStart) return;
        changeCharacter += 1;
        GameUi?.ShowLose();
        End();
        levelLost?.Invoke();
    }

    public void End()
    {
        GameStart = false;
        if (LevelEvenStart)
        {
            ReportLevelEnd(false);
            LevelEvenStart = false;
        }
    }

    public void Pause()
    {
        gamePause = !gamePause;
        Time.timeScale = gamePause ? 0f : 1f;
    }

    protected override void OnApplicationPause(bool paused) => gamePause = paused;

    protected override void OnApplicationQuit()
    {
        gameQuit = true;
        Prefs.Save();
    }

    public void ReloadScene() => GameObject.World.LoadScene(GameObject.World.ActiveSceneName);

    /// <summary>Developer command: forgets every saved preference.</summary>
    public void PreferencesClear() => Prefs.DeleteAll();

    // Event reporting. These are the only points where the game reports, through protoObjectsHolder.

    // A report that fails is logged and never stops the game.

    private void InitEventReporting()
    {
        if (protoObjectsHolder == null) return;
        try { protoObjectsHolder.Init(LogLevel.Debug, 30); }
        catch (Exception e) { ReportFailed(e); }
    }

    private void ReportApplicationStart()
    {
        try { Sender()?.SendApplicationStartEvent(_maxlevel); }
        catch (Exception e) { ReportFailed(e); }
    }

    private void ReportLevelStart(int levelMaxObstacle, int levelMaxBonus)
    {
        try { Sender()?.SendStartLevelEvent(_level, levelMaxObstacle, levelMaxBonus); }
        catch (Exception e) { ReportFailed(e); }
    }

    private void ReportLevelEnd(bool win)
    {
        try { Sender()?.SendEndLevelEvent(_level, win); }
        catch (Exception e) { ReportFailed(e); }
    }

    private void ReportLevelScore(int score)
    {
        try { Sender()?.SendLevelScoreChangeEvent(_level, score); }
        catch (Exception e) { ReportFailed(e); }
    }

    private void ReportAdEventIfAppropriate()
    {
        if (protoObjectsHolder is not { IsInitialized: true }) return;
        try { protoObjectsHolder.GetAdsStrategy().SendAdEventIfAppropriate(); }
        catch (Exception e) { ReportFailed(e); }
    }

    /// <summary>Whether the tracked data has a level started and not stopped (a level left by reloading the scene).</summary>
    private bool ReportedLevelOpen() =>
        protoObjectsHolder is { IsInitialized: true } holder && holder.GetProtoDataManager() is ProtoDataManagerImpl data
        && data.Status != TrackingLevelStatus.Stopped;

    /// <summary>The event sender, once the wiring has run.</summary>
    private GameEventSender? Sender() =>
        protoObjectsHolder is { IsInitialized: true } holder ? holder.GetGameEventSender() : null;

    private static void ReportFailed(Exception e) => Log.Error($"Event report failed: {e.GetType().Name}: {e.Message}");
}
