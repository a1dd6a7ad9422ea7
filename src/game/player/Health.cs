using System.Globalization;
using Spawnfield.Game.Events;
using Spawnfield.Game.Npc;
using Spawnfield.Game.Progress;
using Spawnfield.Platform.Audio;
using Spawnfield.Platform.Storage;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.Player;

/// <summary>
/// Takes damage and decides death for every living thing. The player's health also drives its bar, hit effect and
/// vibration and is refilled on revive; a dead non-player announces its death and returns to its pool.
/// </summary>
public class Health : Behaviour, HGEventListener<InGameEvent>
{
    public const string VFX_POOL = "VFX";
    public const string BLOOD_HIT_VFX = "VFX_BloodHit";

    /// <summary>The character's targeting component.</summary>
    public FindTarget? findTarget;

    public Character? m_Character;
    public float maxHealth;
    public float CurrentHealth;

    /// <summary>The HUD health bar (player only, scene data).</summary>
    public Slider? healthBarPlayerSlider;

    /// <summary>Vibration played on hits (player only, scene data).</summary>
    public HapticSource? Haptic;

    /// <summary>Hit effect restarted on every hit of the player (scene data).</summary>
    public GameObject? _HitVfx;

    /// <summary>Sent with a non-player's death: the base name of its ragdoll template.</summary>
    public string BotName = string.Empty;

    public bool Isdead;

    private bool IsPlayer => m_Character.Alive() && m_Character._CharacterType == CharacterType.Player;

    public void SetFindtarget(FindTarget? target) => findTarget = target;

    public FindTarget? GetTarget() => findTarget;

    public void SetCharacter(Character? character) => m_Character = character;

    public Character? GetCharacter() => m_Character;

    public void SetName(string name) => BotName = name;

    public void SetMaxHealth(float value)
    {
        maxHealth = value;
        CurrentHealth = value;
    }

    protected override void Start() => Init();

    protected override void OnEnable()
    {
        Init();
        Isdead = false;
    }

    // A pooled, inactive character cannot die.
    protected override void OnDisable() => Isdead = true;

    protected override void OnDestroy()
    {
        if (IsPlayer)
            this.HGEventStopListening<InGameEvent>();
    }

    private void Init()
    {
        if (!m_Character.Alive())
            return;
        if (IsPlayer)
        {
            SetMaxHealth(StoredPlayerHealth());
            this.HGEventStartListening<InGameEvent>();
            UpdateHealthBarPlayer();
        }
        else
        {
            SetMaxHealth(m_Character.MaxHealth);
        }
    }

    /// <summary>
    /// Applies a hit. <paramref name="isHuman"/> marks damage by the player's own weapons, which counts the kill;
    /// a dead character still bleeds, but it dies and counts as a kill only once.
    /// </summary>
    public void TakeDamage(float damageAmount, Vector3 Hitpos, bool isHuman, bool meleeDmg)
    {
        CurrentHealth -= damageAmount;
        if (!meleeDmg)
            SoundPlayer.instance?.Play(ConstantController.SFX_BULLET_HIT);

        if (IsPlayer)
        {
            if (_HitVfx.Alive())
            {
                _HitVfx.SetActive(false);
                _HitVfx.SetActive(true);
            }
            if (VibrationOn() && CurrentHealth > 0f && Haptic.Alive())
                Haptic.Play();
            Debug.Log("Current Health: " + CurrentHealth.ToString(CultureInfo.InvariantCulture));
            if (meleeDmg)
                SoundPlayer.instance?.Play(ConstantController.SFX_TAKEN_MELEE_DMG);
            InGameEvent.InteractPlayer(InGameEventType.InteractPlayer);
        }

        if (CurrentHealth <= 0f)
        {
            if (isHuman && !Isdead)
            {
                Debug.Log("Human: " + isHuman);
                InGameEvent.IncreaseKillCount(InGameEventType.KillCount);
            }
            CurrentHealth = 0f;
            OnDead();
        }

        Transform? blood = Runtime.Require().Pools.Get(VFX_POOL)?.Spawn(BLOOD_HIT_VFX);
        if (blood is not null)
            blood.position = Hitpos;

        if (IsPlayer)
            UpdateHealthBarPlayer();
    }

    private void OnDead()
    {
        if (Isdead)
            return;
        Isdead = true;
        if (IsPlayer)
        {
            InGameEvent.PlayerDead(InGameEventType.PlayerDead, transform.position);
            return;
        }
        GameObject owner = m_Character.Alive() ? m_Character.gameObject : gameObject;
        Vector3 euler = owner.transform.eulerAngles;
        InGameEvent.TargetDead(InGameEventType.TargetDead, owner.transform, new Vector3(Wrap360(euler.X), Wrap360(euler.Y), Wrap360(euler.Z)), BotName);
        m_Character?.Despawm();
    }

    /// <summary>Heals by <paramref name="amount"/> percent of the maximum, never above it.</summary>
    public void PlayerHealthRegenHandler(float amount)
    {
        CurrentHealth = Math.Min(maxHealth, CurrentHealth + amount / 100f * maxHealth);
        Debug.Log("Health regen: " + CurrentHealth.ToString(CultureInfo.InvariantCulture));
        UpdateHealthBarPlayer();
    }

    public void UpdateHealthBarPlayer()
    {
        if (!IsPlayer)
            return;
        string text = CurrentHealth.ToString(CultureInfo.InvariantCulture) + "/" + maxHealth.ToString(CultureInfo.InvariantCulture);
        if (healthBarPlayerSlider.Alive())
            healthBarPlayerSlider.value = maxHealth > 0f ? CurrentHealth / maxHealth : 0f;
        InGameEvent.HealthChangeEvent(InGameEventType.HealthChange, text);
    }

    public void OnHGEvent(InGameEvent eventType)
    {
        if (eventType.EventType != InGameEventType.Revive || !IsPlayer)
            return;
        SetMaxHealth(StoredPlayerHealth());
        Isdead = false;
        UpdateHealthBarPlayer();
    }

    private static float StoredPlayerHealth()
    {
        PlayerData? data = FindObjectOfType<PlayerData>();
        return data.Alive() ? data.GetPlayerHealth() : PlayerPrefs.GetFloat(ConstantController.PLAYER_HEALTH_DATA, 0f);
    }

    private static bool VibrationOn()
    {
        PlayerData? data = FindObjectOfType<PlayerData>();
        return data.Alive() ? data.VibrateOn : PrefBool.Get(PlayerData.VIBRATE_ON_KEY, true);
    }

    private static float Wrap360(float degrees)
    {
        float d = degrees % 360f;
        if (d < 0f)
            d += 360f;
        return d >= 360f ? 0f : d;
    }
}
