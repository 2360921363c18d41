namespace Glossworks.Game.Screens.MysteryBox;

/// <summary>
/// The prize of a placed mystery box: with an empty <see cref="frame"/> it is <see cref="Diampond"/>
/// diamonds, otherwise that photo frame (and the diamonds are ignored).
/// </summary>
public struct MysteryReward
{
    public int Diampond;
    public string frame;

    public MysteryReward(int diamonds, string frameId = "")
    {
        Diampond = diamonds;
        frame = frameId;
    }

    public readonly bool IsFrame => !string.IsNullOrEmpty(frame);
}
