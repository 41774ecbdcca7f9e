using System.Numerics;
using Anvil;
using Zarvek;
using GameState = Zarvek.TypeManager.GameState;

/// <summary>
/// HINT in the HUD (and the key H): shows the next move of a shortest win from the position in play. A hint
/// is paid for with a rewarded video, as the power-ups are; one paid for and not yet shown (a move came
/// first, or no answer could be found) stays paid, so the next HINT asks for no video. While the answer is
/// on its way the button shows three beating dots and play goes on; a move cancels the wait.
/// </summary>
public sealed class HintButton : Component
{
    /// <summary>Said when a paid hint cannot be given (the position could not be worked out).</summary>
    public const string NoAnswer = "No hint for this position; the next one is free";

    /// <summary>Said when the position in play is known to be beyond the search.</summary>
    public const string NoHintHere = "No hint for this position";

    /// <summary>Said when the level has no advice at all (it could not be searched).</summary>
    public const string NoAdvice = "No hints for this level";

    /// <summary>Seconds of one beat of the thinking dots.</summary>
    public const float DotBeatSeconds = 0.9f;

    public Button? button;
    public TextLabel? caption;

    /// <summary>The thinking dots, shown in place of the caption while the answer is on its way.</summary>
    public Image[] dots = [];

    public HintPulse? pulse;
    public PositionWatch? watch;
    public MoveAdvice? advice;
    public DeadEndBanner? banner;

    private bool paid, thinking;
    private int thinkingFor;
    private float dotClock;
    private Action? onClick, onPaid, onChanged;
    private readonly List<ItemButton> itemButtons = new();

    /// <summary>A hint has been paid for and not yet shown.</summary>
    public bool Paid => paid;

    /// <summary>Waiting for the answer to a paid hint.</summary>
    public bool Thinking => thinking;

    protected override void Start()
    {
        if (SceneValues.Expect(this, button, nameof(button))) button!.OnClick.AddListener(onClick ??= Request);
        ShowThinking(false);
    }

    protected override void OnEnable()
    {
        if (watch is not null) watch.Changed += onChanged ??= PositionChanged;
    }

    protected override void OnDisable()
    {
        if (watch is not null) watch.Changed -= onChanged;
    }

    /// <summary>What HINT and H do: in play, show the paid hint or ask for the video that pays for one.</summary>
    public void Request()
    {
        if (!Zarvek.GameManager.Exists() || Zarvek.GameManager.Instance.gameState != GameState.Playing) return;
        // A card being read covers the board the hint would point at.
        if (thinking || Engine.FindObjectOfType<ExplainerCard>() is not null) return;
        // A hint on show for this very position plays again for nothing.
        if (pulse is { Playing: true } shown)
        {
            shown.Replay();
            return;
        }
        if (advice is null || !advice.Available)
        {
            Toast.Show(Engine, NoAdvice);
            return;
        }
        // What is known already is said without a video: a lost position, or a won one.
        switch (advice.VerdictNow(out _))
        {
            case PositionVerdict.Lost:
                banner?.Lost(force: true);
                return;
            case PositionVerdict.Won:
                return;
            case PositionVerdict.Unknown:
                // Asking again would only spend the same search: no video for an answer that will not come.
                Toast.Show(Engine, NoHintHere);
                return;
        }
        if (paid) StartThinking();
        else TPK_AdsManager.ShowRewardedVideo(onPaid ??= PaidFor);
    }

    /// <summary>The reward of the hint's video.</summary>
    private void PaidFor()
    {
        if (IsDestroyed) return;
        paid = true;
        if (Zarvek.GameManager.Exists() && Zarvek.GameManager.Instance.gameState == GameState.Playing) StartThinking();
    }

    private void StartThinking()
    {
        thinking = true;
        Idle = false;
        thinkingFor = watch?.Version ?? 0;
        dotClock = 0f;
        ShowThinking(true);
    }

    private void StopThinking()
    {
        thinking = false;
        // Only a question out gives it work.
        Idle = true;
        ShowThinking(false);
    }

    protected override void Update()
    {
        if (!thinking)
        {
            Idle = true;
            return;
        }
        if (watch is not null && watch.Version != thinkingFor)
        {
            StopThinking();
            return;
        }
        BeatDots();
        if (advice is null) return;
        switch (advice.VerdictNow(out var move))
        {
            case PositionVerdict.Pending:
                return;
            case PositionVerdict.Move when Show(move):
                paid = false;
                break;
            case PositionVerdict.Lost:
                banner?.Lost(force: true);
                break;
            case PositionVerdict.Won:
                break;
            default:
                Toast.Show(Engine, NoAnswer);
                break;
        }
        StopThinking();
    }

    /// <summary>
    /// Pulses <paramref name="move"/> on the board: the screw, then its hole; for an item, its button, then
    /// its target. False when the move's pieces are not there, or it needs an item the player has none of.
    /// </summary>
    public bool Show(LevelMove move)
    {
        if (pulse is null || watch?.Board is not { } board) return false;
        HintTarget from, to;
        if (move.IsItem)
        {
            if (ItemManager.ItemCount(move.ItemType) <= 0 || ButtonOf(move.ItemType) is not { } itemButton) return false;
            from = HintTarget.OnButton(itemButton.Transform);
            if (move.ItemType == Item.ItemType.Bomb)
            {
                if (watch.PlateAt(move.Target) is not { } plate) return false;
                to = HintTarget.OnBoard(plate.Transform, HintTarget.PlateRadius);
            }
            else
            {
                if (ScrewAt(board, move.Target) is not { } screw) return false;
                to = HintTarget.OnBoard(screw.Transform);
            }
        }
        else
        {
            if (ScrewAt(board, move.Screw) is not { } screw || HoleAt(board, move.Hole) is not { } hole) return false;
            from = HintTarget.OnBoard(screw.Transform);
            to = HintTarget.OnBoard(hole.Transform);
        }
        pulse.Play(from, to);
        return true;
    }

    private void PositionChanged()
    {
        // An old hint would point at a move of another position.
        pulse?.Stop();
        if (thinking) StopThinking();
    }

    private static Screw? ScrewAt(ScrewBoard board, int index) =>
        index >= 0 && index < board.screws.Count && board.screws[index].IsAlive() ? board.screws[index] : null;

    private static BoardScrewHole? HoleAt(ScrewBoard board, int index)
    {
        int own = board.boardScrewHoles.Count;
        if (index >= 0 && index < own) return board.boardScrewHoles[index];
        index -= own;
        return index >= 0 && index < board.adScrewHoles.Count ? board.adScrewHoles[index] : null;
    }

    private ItemButton? ButtonOf(Item.ItemType type)
    {
        itemButtons.Clear();
        Engine.FindObjectsOfType(itemButtons);
        foreach (var b in itemButtons)
            if (b.item is { } item && item.itemType == type) return b;
        return null;
    }

    private void ShowThinking(bool on)
    {
        caption?.SceneObject.SetActive(!on);
        foreach (var dot in dots) dot.SceneObject.SetActive(on);
    }

    // Each dot swells in turn, a third of a beat after the one before.
    private void BeatDots()
    {
        dotClock += Time.UnscaledDeltaTime;
        for (int i = 0; i < dots.Length; i++)
        {
            float phase = dotClock / DotBeatSeconds - i / 3f;
            float wave = 0.5f - 0.5f * MathF.Cos(phase * 2f * MathF.PI);
            float s = 0.7f + 0.5f * wave;
            dots[i].Transform.LocalScale = new Vector3(s, s, 1f);
            dots[i].Color = dots[i].Color with { A = 0.4f + 0.6f * wave };
        }
    }
}
