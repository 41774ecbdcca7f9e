/// <summary>Sound identifiers of the audio manager.</summary>
public enum Audio
{
    Music = 0,
    PopupShow = 1,
    Button = 2,
    Bomb = 3,
    /// <summary>
    /// RandomHitPlateAudio picks among this and the next two through the hitAudios list, so another
    /// hit sound must be added there.
    /// </summary>
    Hit1 = 4,
    Hit2 = 5,
    Hit3 = 6,
    OnWin = 7,
    Pin = 8,
    Unpin = 9,
    Unlock = 10,
    Sawing = 11,
    GetReward = 12,
    GetItem = 13,
    Progress = 14,
    CollectCoin = 15,
    Button2 = 16,
    Tap = 17,
    AddCoin = 18,
    UpdateCoin = 19,
}
