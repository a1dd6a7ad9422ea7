using Spawnfield.Game.Events;

namespace Spawnfield.Game.Progress;

/// <summary>The spawn catalogue: what the spawn menu offers and what the sandbox manager spawns.</summary>
public sealed class BulletData
{
    /// <summary>Allies (spawn kind Allies), looked up by ID.</summary>
    public List<Human> HumanDataList = [];

    /// <summary>Monsters (spawn kind Enemy); ID equals position, so lookups by either agree.</summary>
    public List<Monster> MonsterDataList = [];

    /// <summary>Blocks (spawn kind Brick), looked up by position; ID equals position.</summary>
    public List<Brick> BrickDataList = [];

    /// <summary>Cars (spawn kind Car), looked up by ID.</summary>
    public List<CarData> CarDataList = [];

    /// <summary>Meme characters (spawn kind MEME), looked up by position; ID equals position.</summary>
    public List<MemeData> MemeDataList = [];

    public sealed class Human
    {
        public string Name = string.Empty;
        public int ID;
        public WeaponType WeaponType;
        public CharacterData Data = new();

        /// <summary>The name players see.</summary>
        public string MenuName = string.Empty;

        public string DisplayName => MenuName;
    }

    public sealed class Monster
    {
        public string Name = string.Empty;

        /// <summary>The name players see; <see cref="Name"/> is the id the game keys on.</summary>
        public string DisplayName = string.Empty;
        public int ID;
        public WeaponType WeaponType;
        public CharacterData Data = new();
    }

    public sealed class Brick
    {
        public string Name = string.Empty;

        /// <summary>The name players see; <see cref="Name"/> is the id the game keys on.</summary>
        public string DisplayName = string.Empty;
        public int ID;
        public CharacterData Data = new();
    }

    public sealed class CarData
    {
        public string Name = string.Empty;

        /// <summary>The name players see; <see cref="Name"/> is the id the game keys on.</summary>
        public string DisplayName = string.Empty;
        public int ID;
        public CharacterData Data = new();
    }

    public sealed class MemeData
    {
        public string Name = string.Empty;

        /// <summary>The name players see; <see cref="Name"/> is the id the game keys on.</summary>
        public string DisplayName = string.Empty;
        public int ID;
        public CharacterData Data = new();
        public WeaponType WeaponType;
    }

    /// <summary>Stats and menu data of an entry; blocks use only Price, UnlockType and Icon, cars also Health.</summary>
    public sealed class CharacterData
    {
        [CatalogueOptional]
        public float Speed;

        [CatalogueOptional]
        public float Health;

        [CatalogueOptional]
        public float Damge;

        /// <summary>Seconds between strikes.</summary>
        [CatalogueOptional]
        public float AttackRate;

        [CatalogueOptional]
        public float AttackRange;

        [CatalogueOptional]
        public float DetectRange;

        /// <summary>Unlock price: cash, or a number of rewarded ads, by <see cref="UnlockType"/>.</summary>
        public float Price;

        public UnlockType UnlockType;

        /// <summary>The entry's look, in the world and in the spawn menu.</summary>
        public Look Icon = new();
    }
}
