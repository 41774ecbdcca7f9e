using Anvil;

/// <summary>
/// A card that explains something while the level waits (how to play, a lock seen for the first time):
/// the countdown stands still while any such card shows, so reading costs the player no time.
/// </summary>
public sealed class ExplainerCard : Component
{
    private static readonly PerEngine<int> shownCards = new();

    private static int shown
    {
        get => shownCards.Value;
        set => shownCards.Value = value;
    }


    protected override void OnEnable()
    {
        shown++;
        // A challenge counts down on its objective controller's clock.
        GameManager.Instance.PauseTimer();
        if (!Zarvek.GameManager.Exists()) return;
        var manager = Zarvek.GameManager.Instance;
        manager.TimerPaused = true;
        manager.ShowTimeLeft();
    }

    protected override void OnDisable()
    {
        shown = Math.Max(0, shown - 1);
        if (shown > 0) return;
        GameManager.Instance.ResumeTimer();
        if (Zarvek.GameManager.Exists()) Zarvek.GameManager.Instance.TimerPaused = false;
    }

    /// <summary>The card's button: hides it, and the countdown goes on once no card shows.</summary>
    public void Close() => SceneObject.SetActive(false);

    /// <summary>Closes every card that shows, as a player who has read them would (tools that play levels).</summary>
    public static void CloseAll(Engine engine)
    {
        while (engine.FindObjectOfType<ExplainerCard>() is { } card) card.Close();
    }
}
