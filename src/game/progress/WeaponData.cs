using Spawnfield.Game.Events;

namespace Spawnfield.Game.Progress;

/// <summary>The player's weapons, looked up by name; of two same-named entries the later one counts.</summary>
public sealed class WeaponData
{
    public List<Weapon> WeaponList = [];

    public sealed class Weapon
    {
        public string Name = string.Empty;

        /// <summary>The name players see; <see cref="Name"/> is the id the game keys on.</summary>
        public string DisplayName = string.Empty;

        /// <summary>Damage per hit.</summary>
        public int Damge;

        /// <summary>Seconds between shots.</summary>
        public float AttackRate;

        public int Magazine;

        public int Range;

        public WeaponType Type;

        /// <summary>Not read by the game.</summary>
        [CatalogueOptional]
        public Vector3 SpawmPos;

        /// <summary>Not read by the game.</summary>
        [CatalogueOptional]
        public Vector3 RotationPos;

        /// <summary>The weapon's look, for its model and the weapon offers.</summary>
        public Look Icon = new();
    }
}
