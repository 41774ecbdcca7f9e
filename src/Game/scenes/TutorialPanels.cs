using System.Numerics;
using Anvil;
using Zarvek;

/// <summary>The puzzle tutorial: a message strip near the top that asks for one action at a time and takes no taps.</summary>
public static class TutorialPanels
{
    // Two short lines each: on one line the longer ones ran past the strip, the challenges' narrower one most.
    public static readonly string[] Messages =
    [
        "Tap a screw to lift it\nout of its hole.",
        "Now tap a free hole\nto drive the screw into it.",
        "Take out every screw that\nholds a plate to free it.",
    ];

    /// <summary>The tutorial and its step reporter on a canvas of their own; <paramref name="top"/> is the strip's top edge.</summary>
    public static GameTutorial Build(Engine engine, float top, ScrewPlayerInput input, LevelManager? levels, ScrewBoard? board, float x = 0, float width = 940)
    {
        var canvas = UiKit.Canvas(engine, "TutorialCanvas", sortOrder: 5);
        canvas.SetActive(false);
        var anchor = new Vector2(0.5f, 0f);
        var frame = UiKit.Rect("MsgPanel", canvas.Transform, anchor, anchor, anchor, new Vector2(x, top), new Vector2(width, 150));
        var box = UiKit.Box(frame, new Color(0.10f, 0.12f, 0.16f, 0.88f), cornerRadius: 30);
        box.OutlineColor = ShellUi.Accent;
        box.OutlineWidth = 5;
        box.RaycastTarget = false;

        var panels = new SceneObject[Messages.Length];
        for (int i = 0; i < Messages.Length; i++)
        {
            var panel = UiKit.Rect("Instruction " + (i + 1), canvas.Transform, anchor, anchor, anchor, new Vector2(x, top), new Vector2(width - 60, 150));
            UiKit.Label(panel, (i + 1) + "/" + Messages.Length + "  " + Messages[i], 40, Color.White);
            panels[i] = panel;
        }

        var tutorial = canvas.AddComponent<GameTutorial>();
        tutorial.Instruction = panels;
        tutorial.MsgPanel = frame;
        var steps = canvas.AddComponent<TutorialSteps>();
        steps.tutorial = tutorial;
        steps.input = input;
        steps.levels = levels;
        steps.board = board;
        canvas.SetActive(true);
        return tutorial;
    }

    /// <summary>Adds the tutorial to the puzzle scene when it is about to play the first catalogue level.</summary>
    public static void AddToFirstLevel(Engine engine, ScrewPlayerInput input, LevelManager levels)
    {
        if (SaveData.Instance is not { Mode: 1 }) return;
        int chosen = global::GameManager.Instance.CurrentLevel;
        int index = chosen > 0 ? chosen - 1 : DataManager.indexLevel_ZV;
        if (index != 0 || GamePlayScene.TestLevel is not null) return;
        Build(engine, GamePlayHud.TopBarHeight + 20, input, levels, null);
    }
}
