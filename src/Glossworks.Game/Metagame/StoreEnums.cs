namespace Glossworks.Game.Metagame;

public enum StoreItemType { PhotoFrame = 0, Lipstick = 1, LaserGun = 2, None = 3 }

/// <summary>How a store page's items are obtained.</summary>
public enum StoreOwnType { Coin = 0, Chest = 1, MysteryBox_Common = 2, DailyBonus = 3, RV = 4, MysteryBox_Rare = 5 }
