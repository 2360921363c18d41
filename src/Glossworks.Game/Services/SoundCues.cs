namespace Glossworks.Game.Services;

/// <summary>The names of the game's sounds: what the game asks the audio service for, and what Content makes.</summary>
public static class SoundCues
{
    public const string Tap = "tap";
    public const string PopupIn = "popup_in";
    public const string PopupOut = "popup_out";
    /// <summary>Loop: the brush on the lip; its volume and pitch follow the tool's speed.</summary>
    public const string PaintLoop = "paint_loop";
    /// <summary>Loop: the spray can.</summary>
    public const string SprayLoop = "spray_loop";
    /// <summary>Loop: the laser beam.</summary>
    public const string LaserLoop = "laser_loop";
    public const string LipCrack = "lip_crack";
    public const string PiecesFall = "pieces_fall";
    public const string KeyCollect = "key_collect";
    public const string PearlFit = "pearl_fit";
    /// <summary>Loop: the piercing ring's ratchet while it turns.</summary>
    public const string RingTurnLoop = "ring_turn_loop";
    public const string StageComplete = "stage_complete";
    public const string LevelComplete = "level_complete";
    public const string LikeTick = "like_tick";
    public const string DiamondFly = "diamond_fly";
    public const string DiamondLand = "diamond_land";
    public const string StoreTick = "store_tick";
    public const string StoreUnlock = "store_unlock";
    public const string MysteryBoxOpen = "mystery_box_open";
    public const string ChestOpen = "chest_open";
    public const string Shutter = "shutter";
    /// <summary>The music of the home screen and of play (a long loop).</summary>
    public const string Music = "music";

    /// <summary>Preference keys of the two switches (1 = on, the default), kept beside "HAPTIC".</summary>
    public const string SoundPreference = "SOUND", MusicPreference = "MUSIC";

    public static readonly string[] Effects =
    {
        Tap, PopupIn, PopupOut, PaintLoop, SprayLoop, LaserLoop, LipCrack, PiecesFall, KeyCollect, PearlFit, RingTurnLoop,
        StageComplete, LevelComplete, LikeTick, DiamondFly, DiamondLand, StoreTick, StoreUnlock, MysteryBoxOpen, ChestOpen, Shutter,
    };
}
