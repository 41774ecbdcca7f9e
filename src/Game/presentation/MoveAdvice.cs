using System.Runtime.CompilerServices;
using Anvil;
using Zarvek;
using Zarvek.Solving;
using GameState = Zarvek.TypeManager.GameState;

/// <summary>What is known of the position in play.</summary>
public enum PositionVerdict
{
    /// <summary>Not yet worked out (the search runs).</summary>
    Pending,

    /// <summary>It can be won; <see cref="MoveAdvice.VerdictNow"/> gives the first move of a shortest win.</summary>
    Move,

    /// <summary>Proved lost to screw moves: no line of them wins from here.</summary>
    Lost,

    /// <summary>The level is won.</summary>
    Won,

    /// <summary>The search could not tell.</summary>
    Unknown,
}

/// <summary>
/// Asks the level's advisor about the position in play after every change, in the background (the search
/// runs on the advisor's own thread; the game takes a snapshot of the board and polls): once as the change
/// is made, so the search starts at once, and again once the board is still, and keeps the answer for that position: the dead-end banner is told at once, HINT reads it when asked.
/// The answer asked as the move was made is taken at once, while plates still swing, where the advisor played
/// the move out as play's physics will (so the board comes to rest where it said); else the board at rest is asked. One advisor per
/// level, opened as the level loads and kept over restarts, in an engine that asked for advice only: the
/// advisor and the level tools stage the same puzzle scene in engines of their own, which must not each
/// open advisors of their own.
/// </summary>
public sealed class MoveAdvice : Component
{
    private static readonly ConditionalWeakTable<Engine, AdviceBudget> advisedEngines = new();

    private sealed record AdviceBudget(TimeSpan? PerQuestion);

    /// <summary>
    /// Levels played in <paramref name="engine"/> get advice (the game's own engine, and tests of it), each
    /// question searched for at most <paramref name="budget"/> (the advisor's default when null).
    /// </summary>
    public static void AdviseIn(Engine engine, TimeSpan? budget = null) => advisedEngines.AddOrUpdate(engine, new AdviceBudget(budget));

    public PositionWatch? watch;
    public DeadEndBanner? banner;

    private PositionAdvisor? advisor;
    private string advisedLevel = "";
    private AdviceRequest? request;
    private int requestVersion = -1, answeredVersion = -1;
    // Asked as the move was made; its answer is taken before the board is still where its playout was play's own.
    private AdviceRequest? foreseen;
    private int foreseenVersion = -1;
    private PositionVerdict verdict;
    private LevelMove move;
    private int movesLeft = -1;
    // The items the player held when the position was asked about: the answer may spend them.
    private int askedBombs = -1, askedScrewdrivers = -1;
    private Action? onChanged, onLoaded, onPrefs;
    private bool justLoaded;

    /// <summary>Whether the level in play can be asked about at all.</summary>
    public bool Available => advisor is not null;

    /// <summary>With <see cref="PositionVerdict.Move"/> known: the moves of a shortest win from the position in play, the hinted one included.</summary>
    public int MovesLeft => movesLeft;

    /// <summary>What is known of the position in play now; <paramref name="next"/> is set for <see cref="PositionVerdict.Move"/>.</summary>
    public PositionVerdict VerdictNow(out LevelMove next)
    {
        next = move;
        if (watch is null || answeredVersion != watch.Version) return PositionVerdict.Pending;
        return verdict;
    }

    protected override void OnEnable()
    {
        // The items held are kept in the preferences.
        Engine.Prefs.Changed += onPrefs ??= Wake;
        if (watch is null) return;
        watch.Changed += onChanged ??= PositionChanged;
        watch.Loaded += onLoaded ??= LevelLoaded;
    }

    protected override void OnDisable()
    {
        Engine.Prefs.Changed -= onPrefs;
        if (watch is null) return;
        watch.Changed -= onChanged;
        watch.Loaded -= onLoaded;
    }

    private void Wake() => Idle = false;

    protected override void OnDestroy() => Close();

    protected override void Update()
    {
        if (watch is null) return;
        if (request is { Done: true } done)
        {
            request = null;
            Take(requestVersion, done);
        }
        if (foreseen is { Done: true } early)
        {
            foreseen = null;
            if (Certain(early) && foreseenVersion == watch.Version && answeredVersion != watch.Version && requestVersion != watch.Version)
            {
                // Known for where the board will come to rest: not asked again once it is there.
                requestVersion = foreseenVersion;
                askedBombs = early.Snapshot?.Stock.Bombs ?? -1;
                askedScrewdrivers = early.Snapshot?.Stock.Screwdrivers ?? -1;
                Take(foreseenVersion, early);
            }
        }
        // One question per position, asked in play once the board has come to rest; it replaces one still out.
        // Items bought or spent since make it another question.
        bool stockMoved = ItemManager.ItemCount(Item.ItemType.Bomb) != askedBombs || ItemManager.ItemCount(Item.ItemType.Screwdrivers) != askedScrewdrivers;
        if (advisor is null || (requestVersion == watch.Version && !stockMoved))
        {
            // Asked about this position and answered: only a change of the position or of the items held (which wake it) gives it work.
            if (request is null) Idle = true;
            return;
        }
        if (!Zarvek.GameManager.Exists() || Zarvek.GameManager.Instance.gameState != GameState.Playing) return;
        if (!watch.AtRest || watch.Board is not { } board) return;
        if (requestVersion == watch.Version) answeredVersion = -1;
        requestVersion = watch.Version;
        askedBombs = ItemManager.ItemCount(Item.ItemType.Bomb);
        askedScrewdrivers = ItemManager.ItemCount(Item.ItemType.Screwdrivers);
        request = advisor.Ask(board);
    }

    /// <summary>
    /// A foresight whose playout came to rest as play's will, with a move or a dead end that holds there (a win is
    /// said once play has it).
    /// </summary>
    private static bool Certain(AdviceRequest answer) =>
        answer.SettledAsPlayWill && answer.Kind is AdviceKind.NextMove or AdviceKind.DeadEnd;

    private void Take(int version, AdviceRequest answer)
    {
        if (watch is null || version != watch.Version) return;
        answeredVersion = version;
        move = answer.Move;
        movesLeft = answer.MovesLeft;
        verdict = answer.Kind switch
        {
            AdviceKind.NextMove => PositionVerdict.Move,
            AdviceKind.DeadEnd => PositionVerdict.Lost,
            AdviceKind.Won => PositionVerdict.Won,
            _ => PositionVerdict.Unknown,
        };
        if (verdict == PositionVerdict.Unknown) Log.Info("No advice for this position: " + answer.Detail);
        if (verdict == PositionVerdict.Lost) banner?.Lost();
        else if (verdict is PositionVerdict.Move or PositionVerdict.Won) banner?.Winnable();
    }

    private void PositionChanged()
    {
        Idle = false;
        banner?.Hide();
        // The search for where the move comes to rest starts with the move: the question asked then finds it done.
        // A level just loaded has no move to foresee (the advisor's warm-up works on its start).
        bool loaded = justLoaded;
        justLoaded = false;
        foreseen = null;
        if (loaded || advisor is null || watch?.Board is not { } board) return;
        if (!Zarvek.GameManager.Exists() || Zarvek.GameManager.Instance.gameState != GameState.Playing) return;
        foreseen = advisor.Foresee(board);
        foreseenVersion = watch.Version;
    }

    // A restart keeps the level's advisor, and what it has learnt; another level gets its own.
    private void LevelLoaded()
    {
        Idle = false;
        justLoaded = true;
        banner?.Forget();
        var info = watch?.levels?.CurrentLevel?.GetComponent<LevelInfo>();
        string level = info?.assetPath ?? "";
        if (advisor is not null && level == advisedLevel) return;
        Close();
        advisedLevel = level;
        if (!advisedEngines.TryGetValue(Engine, out var budget) || level.Length == 0 || Engine.Templates.Load(level) is not { } root) return;
        try
        {
            advisor = PositionAdvisor.Open(LevelTemplateLoader.Parse(root), Engine.Log, budget.PerQuestion);
        }
        catch (System.Text.Json.JsonException ex)
        {
            Log.Error($"Level '{level}' cannot be read for advice: {ex.Message}");
        }
    }

    /// <summary>Stops the level's advisor and its thread (the scene or the engine is going); a level loaded later opens another.</summary>
    public void Close()
    {
        request = null;
        foreseen = null;
        advisor?.Dispose();
        advisor = null;
        advisedLevel = "";
    }
}
