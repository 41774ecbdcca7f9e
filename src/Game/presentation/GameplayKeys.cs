using Anvil;
using GameState = Zarvek.TypeManager.GameState;

/// <summary>Keyboard controls of the HUD: Escape closes the panel on top (rate-us, settings, store, a power-up's or an offer's), disarms an armed item, else pauses and resumes; R restarts (a lost level too, as its Retry); U or Ctrl+Z undoes the last move.</summary>
public sealed class GameplayKeys : Component
{
    public GameplayMenu? menu;
    public HintButton? hint;

    // Only a key can give it work.
    protected override void Awake()
    {
        WakesOnKeys = true;
        Idle = true;
    }

    protected override void Update()
    {
        Idle = true;
        if (menu is null || !Zarvek.GameManager.Exists()) return;
        var input = Engine.Input;
        var state = Zarvek.GameManager.Instance.gameState;
        if (input.GetKeyDown(Key.Escape))
        {
            // The rate-us prompt over the victory panel, then a panel over the pause panel, close first.
            if (RateUs.Instance is { SceneObject.ActiveSelf: true } rateUs) rateUs.ThankYou();
            else if (Engine.FindObjectOfType<SettingsMenu>() is { } settings) settings.Close();
            else if (Engine.FindObjectOfType<TPK_StoreManager>() is { } store) store.CloseStore();
            // A power-up's panel or an item's store offer: closing it goes back to play, as its CLOSE does.
            else if (state == GameState.PowerUps) PowerUpsManager.Instance.OnDeactivatingPanel();
            else if (ItemManager.Instance is { isActiveItem: true } items) items.UnSelectAllItem();
            // In keyboard play Escape first puts a lifted screw down; with the pointer it pauses at once.
            else if (state == GameState.Playing && Engine.FindObjectOfType<BoardFocus>() is { Showing: true, input: { SelectedScrew: not null } board }) board.PutDownLifted();
            else if (state == GameState.Pause) menu.Resume();
            else if (state == GameState.Playing) menu.GamePause();
        }
        else if (input.GetKeyDown(Key.R) && state is GameState.Playing or GameState.Pause or GameState.Lose)
        {
            menu.Restart();
        }
        else if (input.GetKeyDown(Key.U) || (input.GetKeyDown(Key.Z) && (input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl))))
        {
            Zarvek.UndoHistory.Current?.Undo();
        }
        else if (input.GetKeyDown(Key.H))
        {
            hint?.Request();
        }
    }
}
