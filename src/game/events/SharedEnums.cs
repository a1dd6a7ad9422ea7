namespace Spawnfield.Game.Events;

/// <summary>Kind of spawnable.</summary>
public enum SpawmType
{
    Brick = 0,
    Car = 1,
    Allies = 2,
    Enemy = 3,
    MEME = 4,
}

/// <summary>Kind of pickup. The golden kinds (17 to 19) are unlocked by the "PREMIUM WEAPON" pack.</summary>
public enum PickUpType
{
    Crowbar = 0,
    Galtinggun = 1,
    UMP5 = 2,
    DoubleBarrel = 3,
    Axe = 4,
    Katana = 5,
    Ak = 6,
    Ammo = 7,
    Pistol = 8,
    Health = 9,
    ShotGun = 10,
    Sniper = 11,
    Speed = 12,
    Uzi = 13,
    BaseballBat1 = 14,
    Bazooka = 15,
    JetPack = 16,
    GoldenGaltinggun = 17,
    GoldenAxe = 18,
    GoldenBazoka = 19,
}

/// <summary>Kind of reward in packs, the daily gift and the lucky wheel.</summary>
public enum RewardType
{
    Cash = 0,
    Character = 1,
    Car = 2,
    FreeSpin = 3,
    Block = 4,
    Weapon = 5,
}

/// <summary>How a catalogue entry is unlocked.</summary>
public enum UnlockType
{
    Free = 0,
    Ads = 1,
    Money = 2,
    Kill = 3,
    DailyOrSpin = 4,
}

/// <summary>Attack kind of a weapon or character.</summary>
public enum WeaponType
{
    Melee = 0,
    Pistol = 1,
    AK = 2,
    ShotGun = 3,
    SMG = 4,
    RPG = 5,
    Sniper = 6,
    Beam = 7,
    Gatling = 8,
    Bazooka = 9,
}

/// <summary>Whether a character is the player.</summary>
public enum CharacterType
{
    AI = 0,
    Player = 1,
}
