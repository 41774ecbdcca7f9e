// The configured records of the objective controller: players, spawn points, objectives, rewards,
// result panels, sounds and loss reasons, as a gameplay scene fills them in.
using Anvil;

/// <summary>Where the chosen player starts in a level.</summary>
[Serializable]
public class PlayerSpawn
{
    public Transform? SpawnPoint;
}

/// <summary>An object of a level placed at its spawn point when the level starts.</summary>
[Serializable]
public class ItemSpawner
{
    public SceneObject? Item;
    public Transform? SpawnPoint;
}

/// <summary>One objective: the finish point shown while it is the current one, and its instruction.</summary>
[Serializable]
public class Objectives_Info
{
    public SceneObject? FinishPoint;
    public string Instruction = "";
}

[Serializable]
public class Reward_Info
{
    public RewardTypes RewardType;
    public int RewardAmount;
}

/// <summary>A time bracket: percent of the level time still left, both bounds inclusive.</summary>
[Serializable]
public class Reward_Data
{
    public int MinTime;
    public int MaxTime;
    public Reward_Info[] RewardInfo = [];
}

/// <summary>One level of the scene: its object, player spawn, items, objectives in play order, time and rewards.</summary>
[Serializable]
public class Level_Data
{
    public SceneObject? LevelObject;
    public PlayerSpawn PrimaryPlayer = new();
    public ItemSpawner[] Items = [];
    public Objectives_Info[] Objectives = [];
    public bool isTimeBased;
    public int Minutes;
    public int Seconds;
    public bool GiveReward;
    public Reward_Data[] RewardLevels = [];
}

/// <summary>One controllable player: its object, and its controls as a UI group or as an object.</summary>
[Serializable]
public class Player_Attributes
{
    public SceneObject? PlayerObject;
    public bool isCanvasGroup;
    public UiGroup? _PlayerControlsGroup;
    public bool isSceneObject;
    public SceneObject? _PlayerControlsObject;
}

[Serializable]
public class Game_Dialogues
{
    public SceneObject? LevelComplete;
    public SceneObject? FinalComplete;
    public SceneObject? LevelFailed;
    public SceneObject? ReasonObject;
    public Image? GameOverLogo;
    public TextLabel? GameOverText;
    public SceneObject? GameExit;
    public SceneObject? PauseMenu;
    public SceneObject? HelpScreen;
    public SceneObject? LoadingScreen;
    public SceneObject? Timer;
    public TextLabel? Timer_txt;
    public TextLabel? InstructionText;
}

[Serializable]
public class SFX_Objects
{
    public SceneObject[] BGMusicLoops = [];
    public AudioClip? LevelCompleteSFX;
    public AudioClip? LevelFailedSFX;

    /// <summary>Active during the last 15 seconds.</summary>
    public SceneObject? CountDown;
}

/// <summary>One loss reason: its icon (a sprite path) and its text.</summary>
[Serializable]
public class GameOver
{
    public string? Icon;
    public string Reason = "";
}
