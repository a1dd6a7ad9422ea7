/*
 * Gathers the strings by which components refer to the same tag, sound or stored value, so that
 * both sides of a lookup use identical text. The sound names are also collected into
 * AllSoundNames, which has to be extended by hand whenever a sound is added. The fields are static
 * readonly rather than const, so they can't serve as case labels or attribute arguments.
 */
namespace Spawnfield.Game.Events;

/// <summary>Names shared between components: scene-object tags, sound names and stored-preference keys.</summary>
public static class ConstantController
{
    public static readonly string BLOCK_TAG = "Block";
    public static readonly string CAR_TAG = "Car";
    public static readonly string MAP_TAG = "Map";
    public static readonly string MONSTER_TAG = "Monster";
    /// <summary>
    /// The tag text is "Human", not the field's name; scene objects have to carry the value exactly
    /// as written.
    /// </summary>
    public static readonly string Allies_TAG = "Human";

    /// <summary>
    /// The sound fields must stay above AllSoundNames. Static initializers run in textual order, so
    /// a field moved below the list would enter it as null.
    /// </summary>
    public static readonly string SFX_BG_MUSIC1 = "bg_music1";
    public static readonly string SFX_TAP_BUTTON = "tap_button";
    public static readonly string SFX_RUNNING = "running";
    public static readonly string SFX_JUMP = "jump";
    public static readonly string SFX_TAKEN_MELEE_DMG = "taken_melee_dmg";
    public static readonly string SFX_BULLET_HIT = "bullet_hit";
    public static readonly string SFX_MELEE_HIT = "melee_hit";
    public static readonly string SFX_PISTOL_GUNSHOT = "pistol_gunshot";
    public static readonly string SFX_SHOTGUN_GUNSHOT = "shotgun_gunshot";
    public static readonly string SFX_SMG_GUNSHOT = "smg_gunshot";
    /// <summary>
    /// The spelling "riffle" is part of the name; correcting it here alone would break the match
    /// with whatever is registered under it.
    /// </summary>
    public static readonly string SFX_RIFFLE_GUNSHOT = "riffle_gunshot";
    public static readonly string SFX_FLAMETHROWER = "flame_thrower";
    public static readonly string SFX_HAND_CREATE = "hand_create";
    public static readonly string SFX_BALL_CREATE = "ball_create";
    public static readonly string SFX_RAILGUN_CREATE = "railgun_create";
    public static readonly string SFX_MONSTER_GROWL = "monster_growl";
    public static readonly string SFX_MONSTER_SKIBIDI = "skibidi";
    public static readonly string SFX_BULLET_HIT_METAL = "bullet_hit_metal";
    public static readonly string SFX_CAR_DRIVING = "car_driving";
    public static readonly string SFX_EXPLOSION = "explosion";

    /// <summary>
    /// Keys of stored preferences: changing one of these texts leaves values saved under the old
    /// key unread.
    /// </summary>
    public static readonly string PLAYER_HEALTH_DATA = "PlayerHealth";
    public static readonly string PLAYER_MONEY_DATA = "PlayerMoney";
    public static readonly string PLAYER_AVA_DATA = "PlayerAva";
    public static readonly string PLAYER_SPEED_DATA = "PlayerSpeed";

    /// <summary>Every sound name above, for the sound player's clip set.</summary>
    public static IReadOnlyList<string> AllSoundNames { get; } =
    [
        SFX_BG_MUSIC1, SFX_TAP_BUTTON, SFX_RUNNING, SFX_JUMP, SFX_TAKEN_MELEE_DMG, SFX_BULLET_HIT, SFX_MELEE_HIT,
        SFX_PISTOL_GUNSHOT, SFX_SHOTGUN_GUNSHOT, SFX_SMG_GUNSHOT, SFX_RIFFLE_GUNSHOT, SFX_FLAMETHROWER, SFX_HAND_CREATE,
        SFX_BALL_CREATE, SFX_RAILGUN_CREATE, SFX_MONSTER_GROWL, SFX_MONSTER_SKIBIDI, SFX_BULLET_HIT_METAL, SFX_CAR_DRIVING,
        SFX_EXPLOSION,
    ];
}
