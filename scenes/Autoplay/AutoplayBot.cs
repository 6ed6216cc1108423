using System.Globalization;
using FourSides.Engine;

namespace FourSides.Scenes.Autoplay;

/// <summary>
/// Plays the game on its own: once a level stands ready it presses to start the run, and at each outcome it
/// asks for the next level (after a win) or a replay (after a loss). With <see cref="printOutcomes"/> it
/// writes one line per finished level to standard output: "level n won multiplier m score s crowd c jumps j" or "level n lost".
/// </summary>
public sealed class AutoplayBot : Component
{
    public StickmanLeader? Leader;
    public Crowd? Crowd;
    /// <summary>The touch surface the bot swipes on (falls back to turning the leader itself).</summary>
    public TouchPad? TouchPad;
    public bool PrintOutcomes;
    /// <summary>The level's jump sections, whose passed count ends a won level's line.</summary>
    public Level.Jumps.JumpSections? Jumps;
    /// <summary>Pick a random side for every group ahead instead of the best offer (to show bad choices lose).</summary>
    public bool RandomSides;
    /// <summary>Touch to start and never swipe: the run of a newcomer who has not found the swipe yet.</summary>
    public bool Idle;
    /// <summary>Seconds between two swipes while the leader runs.</summary>
    public float SwipeInterval = 2.5f;
    /// <summary>Seconds the bot waits with the level ready before it presses.</summary>
    public float StartDelay = 0.5f;
    /// <summary>Seconds the bot leaves the outcome on screen before it asks for the next level.</summary>
    public float OutcomeDelay = 1.5f;

    private GameManager? _manager;
    private float _readyFor;
    private float _outcomeWait = -1f;
    private bool _lastWon;
    private float _swipeWait;
    // Debugging aids from the run's settings: FOURSIDES_DEBUG_SIDE=0..3 sends the leader to that side once
    // (instead of random swipes), FOURSIDES_DEBUG_CROWD=N tops the crowd up to N stickmen when a run starts.
    // For measuring the window, FOURSIDES_BENCH_CROWD=N holds the running crowd at N (topped up a few stickmen a
    // frame, so it grows in play too, and trimmed back when gates take it past N), with enough rows laid out and
    // enough stickmen pooled for all N to be placed and drawn.
    private Arrow? _debugSide;
    private int _debugCrowd;
    private int _benchCrowd;
    private const int BenchCrowdPerFrame = 8;
    // Stickmen a gate may add over the held crowd before the trim.
    private const int BenchCrowdSlack = 64;

    /// <summary>Levels finished since the bot started.</summary>
    public int FinishedLevels { get; private set; }
    public int WonLevels { get; private set; }

    protected override void Start()
    {
        _manager = GameManager.instant;
        Level.Content.TrackLookahead.Prepare(GameObject.World);
        var settings = GameObject.World.Services.Settings;
        if (settings.DebugSide is int side && side is >= 0 and < TubeFace.Count)
            _debugSide = TubeFace.FromIndex(side).Arrow;
        if (settings.DebugCrowd > 0)
            _debugCrowd = Math.Min(settings.DebugCrowd, 1000);
        if (settings.BenchCrowd > 0)
        {
            _benchCrowd = Math.Min(settings.BenchCrowd, 1000);
            if (Crowd != null && Crowd.crowdWidth > 0)
            {
                Crowd.rowRendersCount = Math.Max(Crowd.rowRendersCount, (_benchCrowd + Crowd.crowdWidth - 1) / Crowd.crowdWidth);
                Crowd.pooledStickmen = Math.Max(Crowd.pooledStickmen, _benchCrowd + BenchCrowdSlack);
                Crowd.FillPools();
            }
        }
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
        FinishedLevels++;
        WonLevels++;
        if (PrintOutcomes)
            Print(string.Create(CultureInfo.InvariantCulture, $"level {GameManager.Level} won multiplier {multiplier} score {score} crowd {Crowd?.stickmanCount ?? 0} jumps {Jumps?.JumpsPassed ?? 0}"));
        _lastWon = true;
        _outcomeWait = OutcomeDelay;
    }

    private void OnLost()
    {
        FinishedLevels++;
        if (PrintOutcomes) Print(string.Create(CultureInfo.InvariantCulture, $"level {GameManager.Level} lost"));
        if (Leader != null) Log.Debug("Autoplay: lost " + LossCause(Leader));
        _lastWon = false;
        _outcomeWait = OutcomeDelay;
    }

    /// <summary>What the leader last met before the loss, for the debug log.</summary>
    private static string LossCause(StickmanLeader l)
    {
        var vp = l.pathFollower?.pathV?.path;
        if (vp == null) return "off the track";
        float here = l.pathFollower!.distanceTravelled;
        string best = "nothing near";
        float bestGap = 12f;
        foreach (var element in l.GameObject.World.Registry<MultXSysytem>())
        {
            if (element.GetComponentInParent<RandomObjectInPath>()?.pathV != l.pathFollower.pathV) continue;
            float gap = MathF.Abs(vp.ClosestDistance(element.Transform.Position) - here);
            if (gap >= bestGap) continue;
            bestGap = gap;
            best = element switch
            {
                EnemyFightZone f => $"an enemy group of {f.countEnemie}",
                CloninBorder => "a gate group",
                WallObstacleEndTarget => "a finish target",
                WallObstacleX w => w.GetType().Name,
                _ => element.GetType().Name,
            };
        }
        return string.Create(CultureInfo.InvariantCulture, $"at {best} ({bestGap:0.0} away) on {l.pathFollower.pathV!.Name} at {here:0}, side {l.arrow}");
    }

    private void Print(string line)
    {
        var output = GameObject.World.Services.Get<SceneOptions>()?.Output ?? Console.Out;
        output.WriteLine(line);
        output.Flush();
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
            if (_readyFor >= StartDelay)
            {
                _readyFor = 0f;
                if (TouchPad != null) TouchPad.Press();
                else Leader!.StartMove(true);
                _swipeWait = SwipeInterval;
                if (Crowd != null) while (Crowd.stickmanCount < _debugCrowd) Crowd.AddStickman(false);
            }
        }
        else
        {
            _readyFor = 0f;
            if (manager.gameStart && Leader != null && Leader.starMove)
            {
                Steer(Leader, dt);
                if (Crowd != null && _benchCrowd > 0)
                {
                    for (int i = 0; i < BenchCrowdPerFrame && Crowd.stickmanCount < _benchCrowd; i++) Crowd.AddStickman(false);
                    if (Crowd.stickmanCount > _benchCrowd) Crowd.DeleteStickmans(Crowd.stickmanCount - _benchCrowd);
                }
            }
        }
    }

    private readonly Level.Content.TrackLookahead _lookahead = new();
    private Component? _decided;

    /// <summary>
    /// To the side of the best offer of the next gate or wall group ahead, when the leader can change side;
    /// with nothing ahead, every few seconds a swipe to a random other side (or once to the debug side).
    /// </summary>
    private void Steer(StickmanLeader l, float dt)
    {
        if (Idle || InFight(l)) return;
        if (RandomSides)
        {
            // One random side per group ahead, whatever it offers.
            if (Crowd != null && _lookahead.BestSide(l, Crowd) != null && _lookahead.Element != _decided && l._jumpEnd)
            {
                _decided = _lookahead.Element;
                var pick = TubeFace.FromIndex(Rand.Range(0, TubeFace.Count)).Arrow;
                if (pick != l.arrow)
                {
                    if (TouchPad != null) TouchPad.Swipe(pick);
                    else l.Turn(pick, false);
                }
            }
            return;
        }
        if (_debugSide == null && Crowd != null && _lookahead.BestSide(l, Crowd) is { } best)
        {
            if (best != l.arrow && l._jumpEnd)
            {
                if (TouchPad != null) TouchPad.Swipe(best);
                else l.Turn(best, false);
            }
            return;
        }
        _swipeWait -= dt;
        if (_swipeWait > 0f) return;
        _swipeWait = SwipeInterval;
        Arrow side;
        if (_debugSide is { } fixedSide)
        {
            if (l.arrow == fixedSide) return;
            side = fixedSide;
            _swipeWait = 0.25f; // retried soon while a wall holds the leader
        }
        else
        {
            side = TubeFace.Of(l.arrow).Turned(Rand.Range(1, TubeFace.Count)).Arrow;
        }
        if (TouchPad != null) TouchPad.Swipe(side);
        else l.Turn(side, false);
    }

    /// <summary>
    /// Whether the leader is inside an enemy group's zone with enemies still standing: leaving it now would stop
    /// them and forfeit the group's stickmen, so the bot sees a fight through before it swipes.
    /// </summary>
    private static bool InFight(StickmanLeader l)
    {
        foreach (var group in l.GameObject.World.Registry<EnemyCrowd>())
            if (group.leaderInside && !group.beaten) return true;
        return false;
    }

    /// <summary>A level runs, its chain is built and the leader stands at the start waiting for the first touch.</summary>
    private bool IsReady(GameManager manager) =>
        manager.gameStart && Leader != null && !Leader.starMove && Leader.pathFollower is { isStarted: true }
        && Crowd != null && Crowd.GameObject.ActiveInHierarchy;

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
