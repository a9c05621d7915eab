namespace Rockfall.Platform.Ui;

/// <summary>The pictures the window draws for <see cref="UiImage.Sprite"/> (vector icons, no image files).</summary>
public static class Sprites
{
    /// <summary>A gold disc with a stamped rim: money.</summary>
    public const string GoldDisc = "gold-disc";
    public const string Gem = "gem";
    public const string Heart = "heart";
    public const string Pause = "pause";
    public const string Play = "play";
    public const string Gear = "gear";
    public const string Close = "close";
    public const string MusicOn = "music-on";
    public const string MusicOff = "music-off";
    public const string SfxOn = "sfx-on";
    public const string SfxOff = "sfx-off";
    public const string NoticeOn = "notice-on";
    public const string NoticeOff = "notice-off";
    /// <summary>A switch that is on: a tick.</summary>
    public const string CheckOn = "check-on";
    /// <summary>A switch that is off: a cross.</summary>
    public const string CheckOff = "check-off";
    public const string Chest = "chest";
    /// <summary>The chest without its lid, gold heaped inside: drawn under <see cref="ChestLid"/> in the same square.</summary>
    public const string ChestBody = "chest-body";
    /// <summary>The chest's lid alone, where it sits when the chest is shut.</summary>
    public const string ChestLid = "chest-lid";
    public const string Clock = "clock";
    public const string Hand = "hand";
    public const string Star = "star";
    /// <summary>A lightning bolt (fire speed).</summary>
    public const string Bolt = "bolt";
    public const string Restart = "restart";
    public const string Next = "next";
    public const string Video = "video";
    public const string Skull = "skull";
    public const string Lock = "lock";
    public const string ArrowLeft = "arrow-left";
    public const string ArrowRight = "arrow-right";
    /// <summary>A soft round glow (shine behind a loot box).</summary>
    public const string Glow = "glow";
    /// <summary>A plain disc (radial clock faces, dots).</summary>
    public const string Circle = "circle";
}
