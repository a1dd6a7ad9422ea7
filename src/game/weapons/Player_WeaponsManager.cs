using System.Collections;
using System.Globalization;
using Spawnfield.Game.Events;
using Spawnfield.Game.Player;
using Spawnfield.Game.Progress;
using Spawnfield.Game.Services;
using Spawnfield.Game.UI.Home;
using Spawnfield.Game.UI.Ingame;
using Spawnfield.Game.World;
using Spawnfield.Platform.Animation;
using Spawnfield.Platform.Assets;
using Spawnfield.Platform.Audio;
using Spawnfield.Platform.Navigation;
using Spawnfield.Platform.Rendering;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.Weapons;

/// <summary>
/// The player's gun hand, in one of three modes: the held weapon (gun), the spawn gun (build) and the scale gun.
/// The touch controls call <see cref="StartShooting"/> once per <see cref="m_fireRate"/> while the trigger is held.
/// Weapon models are loaded by address the first time they are chosen and kept, one object per weapon, for quick
/// switching; the ammunition count is one for all weapons.
/// </summary>
public sealed class Player_WeaponsManager : Behaviour, HGEventListener<InGameEvent>, HGEventListener<ModeDefenseEvent>
{
    public const string GunAddressPrefix = "Assets/Prefabs/Gun/";
    public const string GunAddressSuffix = ".prefab";
    public const string DefenseMapScene = SceneNames.DEFENSE1;
    public const string DefaultWeapon = "Pistol";
    public const int MeleeAnimId = 6;

    /// <summary>The arms animator's integers: the weapon's animation id (-1 in build and scale modes) and 1 while a shot plays.</summary>
    public const string GUN_ID_PARAM = "GunID";
    public const string SHOOTING_PARAM = "Shooting";
    public const float BlockPushPower = 2.5f;

    // How spawn-gun places find what already stands on them (see OnFreeTop, FreeOnSurface).
    private const float OccupantProbeRadius = 0.1f;
    private const float BlockProbeHeight = 0.15f;
    private const float CharacterProbeHeight = 0.4f;
    private const float MinCharacterStep = 0.8f;
    private const int MaxCharacterSteps = 10;
    private static readonly Collider[] s_occupants = new Collider[16];

    /// <summary>Seconds by which a pull may precede the fire gate and still pass it.</summary>
    public const float FireGateTolerance = 1e-3f;

    /// <summary>Gun and scale rays pass through layers 0, 2 and 3.</summary>
    public const int GunLayerMask = ~((1 << 0) | (1 << 2) | (1 << 3));

    public static readonly Color AimMonsterColor = new(1f, 0f, 0f, 1f);
    public static readonly Color AimOtherColor = new(0f, 1f, 0f, 1f);

    public Image? _CenterImg;
    public WeaponData? _WeaponData;
    public ShootType _CurrentShootType = ShootType.Gun;
    public SpawmType _CurrentSpawmType = SpawmType.Brick;
    public float m_SpawmMaxDistance;
    public int m_SpawmId;

    /// <summary>The heading, in degrees about y, that the spawn gun gives what it places; the placement preview shows it.</summary>
    public float m_SpawnHeading;
    public const float SPAWN_TURN_STEP = 15f;
    public const float SPAWN_TURN_LARGE = 45f;

    public Transform? _MelleParent;
    public Transform? _PistolParent;
    public Transform? _ShotgunParent;
    public Transform? _ARParent;
    public Transform? _SniperParent;
    public Transform? _GatlingParent;
    public Transform? _BazookaParent;

    /// <summary>The muzzle-flash object; rockets start from it.</summary>
    public Transform? Muzzle;

    /// <summary>The first-person camera whose view ray the weapons follow; the main camera when unset.</summary>
    public Camera? m_Camera;

    public float m_fireRate = 0.5f;
    public float m_nextFireTime;
    public int m_range;
    public int m_MaxMagazine;
    public int m_CurrentMagazine;
    public int m_WeaponDamge;
    public bool isShooting;

    public Animator? _GunAnim;
    public int _AnimID;
    public WeaponType _CurrentWeaponType = WeaponType.Melee;

    public GameObject? m_GunScalePrefabs;
    public GameObject? m_GunPrefabs;
    public List<string> _ListNameGunLoaded = [];
    public List<GameObject> _ListGunLoaded = [];
    public Transform? _MuzzleTemp;
    public float _saveCurrentFireRate;
    public string? soundGun;

    public GameObject? _AmoGO;
    public Text? _Ammotxt;
    public ButtonBase? _ReloadBtn;
    public Image? _shootButton;
    public Sprite? _saveImg;
    public GameObject? SpawnGun;

    /// <summary>Strength of the push a bullet gives a physical prop.</summary>
    public float impactForce = 1f;

    /// <summary>Magazine size of the weapon last re-activated; added to the magazine when a gun is picked up.</summary>
    public int CurrentWeaponMagOnPick;

    /// <summary>Where the weapons look from: the first-person camera, else the main camera, else this object.</summary>
    public Transform ViewTransform
    {
        get
        {
            if (m_Camera.Alive())
                return m_Camera.transform;
            return Camera.main?.transform ?? transform;
        }
    }

    private static PlayerData? Progress => PlayerData.Instance;

    // The refusal of the chosen car has been said; a new choice may be refused aloud again.
    private bool _refusalSaid;

    /// <summary>The weapon the player last held or chose; the starting pistol when no progress store is about.</summary>
    private string CurrentWeaponName => Progress?.GetplayerWeapon() ?? _ListNameGunLoaded.LastOrDefault() ?? DefaultWeapon;

    protected override void Start()
    {
        this.HGEventStartListening<InGameEvent>();
        this.HGEventStartListening<ModeDefenseEvent>();
        _ReloadBtn?.AddListener(Reload);
        if (_shootButton.Alive())
            _saveImg = _shootButton.sprite;
        if (Muzzle.Alive())
            Muzzle.gameObject.SetActive(false);
        m_CurrentMagazine = m_MaxMagazine;
        LoadWeapon(CurrentWeaponName);
        if (Progress?.MapName != DefenseMapScene)
            StartCoroutine(ChangeBuild());
    }

    protected override void OnDestroy()
    {
        this.HGEventStopListening<InGameEvent>();
        this.HGEventStopListening<ModeDefenseEvent>();
    }

    private IEnumerator ChangeBuild()
    {
        yield return new WaitForSeconds(1f);
        InGameEvent.SwitchGunType(InGameEventType.SwitchSpawm);
        ChangeTobuild();
    }

    protected override void Update()
    {
        if (_Ammotxt.Alive())
            _Ammotxt.text = m_CurrentMagazine.ToString(CultureInfo.InvariantCulture);
        Transform view = ViewTransform;
        if (_CenterImg.Alive() && Physics.Raycast(view.position, view.forward, out RaycastHit hit, m_range))
            _CenterImg.color = hit.collider!.CompareTag(ConstantController.MONSTER_TAG) ? AimMonsterColor : AimOtherColor;
    }

    /// <summary>A trigger pull while held; a dead player's hand does nothing.</summary>
    public void StartShooting()
    {
        if (GetComponent<Character>()?.GetCharacterHealthCs() is { Isdead: true })
            return;
        isShooting = true;
        Shoot();
    }

    public void StopShooting()
    {
        isShooting = false;
        _GunAnim?.SetInteger(SHOOTING_PARAM, -1);
    }

    /// <summary>One trigger pull in the current mode.</summary>
    public void Shoot()
    {
        switch (_CurrentShootType)
        {
            case ShootType.Gun:
                InGameEvent.InteractPlayer(InGameEventType.InteractPlayer);
                m_fireRate = _saveCurrentFireRate;
                if (Progress is { GameStart: false } progress)
                {
                    InGameEvent.StartGame();
                    progress.GameStart = true;
                }
                ShootWeapon();
                break;
            case ShootType.Build:
                // A car without a template would be announced and paid for, yet never come.
                if (_CurrentSpawmType == SpawmType.Car && !Game_Loader.HasCarTemplate(m_SpawmId))
                {
                    RefuseCar();
                    break;
                }
                SetShotAnimation();
                SoundPlayer.instance?.Play(ConstantController.SFX_HAND_CREATE);
                if (SpawnPlace(log: true) is { } place)
                    PublishSpawn(place);
                break;
            case ShootType.Scale:
                m_fireRate = _saveCurrentFireRate;
                SetShotAnimation();
                Scale();
                break;
        }
    }

    private void SetShotAnimation()
    {
        if (!_GunAnim.Alive())
            return;
        _GunAnim.SetInteger(GUN_ID_PARAM, _AnimID);
        _GunAnim.SetInteger(SHOOTING_PARAM, 1);
    }

    private void ShootWeapon()
    {
        if (Progress is { OnTut: true, TUT_progress: 7 })
            InGameEvent.TriggerLastTut();
        if (!isShooting)
            return;
        if (m_CurrentMagazine <= 0 && _AnimID != MeleeAnimId)
        {
            _GunAnim?.SetInteger(SHOOTING_PARAM, -1);
            return;
        }
        // A pull that arrives exactly one interval later must not be refused over the float clock's rounding.
        if (Time.time + FireGateTolerance < m_nextFireTime)
            return;
        if (_AnimID != MeleeAnimId)
        {
            if (soundGun is not null)
                SoundPlayer.instance?.Play(soundGun);
            m_CurrentMagazine--;
            if (Muzzle.Alive())
            {
                Muzzle.gameObject.SetActive(false);
                Muzzle.gameObject.SetActive(true);
            }
            _GunAnim?.Rebind();
        }
        SetShotAnimation();
        Debug.Log("FireRateShooting:" + m_fireRate.ToString(CultureInfo.InvariantCulture));
        Debug.Log("Range: " + m_range.ToString(CultureInfo.InvariantCulture));
        m_nextFireTime = Time.time + m_fireRate;

        if (_CurrentWeaponType == WeaponType.Bazooka)
        {
            Transform? rocket = VfxPool.Pool?.Spawn(VfxPool.Rocket);
            if (rocket is not null && Muzzle.Alive())
                rocket.position = Muzzle.position + Muzzle.forward;
            return;
        }

        Transform view = ViewTransform;
        if (!Physics.Raycast(view.position, view.forward, out RaycastHit hit, m_range, GunLayerMask))
            return;
        Collider hitCollider = hit.collider!;
        GameObject target = hitCollider.gameObject;
        Debug.Log("Hit: " + hit.transform!.name);
        if (target.CompareTag(ConstantController.MONSTER_TAG))
        {
            Debug.LogError("MonsterHit");
            Find<Health>(hit)?.TakeDamage(m_WeaponDamge, hit.point, true, false);
        }
        if (target.CompareTag(ConstantController.BLOCK_TAG))
            Find<BlockController>(hit)?.PushBlock(transform.position, BlockPushPower);
        if (target.layer == 9)
        {
            VfxPool.Spawn(VfxPool.Impact, hit.point);
            if (hit.rigidbody is { } body)
            {
                Vector3 away = hit.point - transform.position;
                Vector3 dir = away.Length() < 1e-5f ? Vector3.Zero : Vector3.Normalize(away);
                body.AddForce(dir * impactForce, ForceMode.Impulse);
            }
        }
    }

    /// <summary>The component on the hit collider's object, or else on the body that owns the collider.</summary>
    private static T? Find<T>(RaycastHit hit) where T : class
        => hit.collider!.GetComponent<T>() ?? hit.transform?.GetComponent<T>();

    private static Vector3 OnTopOf(Transform block) => block.position + new Vector3(0f, block.localScale.Y, 0f);

    /// <summary>
    /// A place where a block already stands moves on top of it, up a whole stack if need be. The rays that find
    /// the place start at the player's height, inside a block standing there, and do not see it.
    /// </summary>
    private static Vector3 OnFreeTop(Vector3 place)
    {
        for (int i = 0; i < Game_Loader.BLOCK_LIMIT && Occupant(place, BlockProbeHeight, ConstantController.BLOCK_TAG) is { } block; i++)
            place = OnTopOf(block);
        return place;
    }

    /// <summary>
    /// The next point of the navigation surface that no character stands on, stepping along world x by the
    /// width of whoever stands there, the way a car is set beside a car; none when the surface runs out.
    /// </summary>
    private static Vector3? FreeOnSurface(Vector3 place)
    {
        for (int i = 0; i < MaxCharacterSteps; i++)
        {
            Transform? standing = Occupant(place, CharacterProbeHeight, null);
            if (standing is null)
                return place;
            Vector3 beside = new(standing.position.X + CharacterWidth(standing), place.Y, standing.position.Z);
            if (!NavMesh.SamplePosition(beside, out NavMeshHit nav, 1f, NavMesh.AllAreas))
                return null;
            place = nav.position;
        }
        return null;
    }

    private static float CharacterWidth(Transform standing)
        => standing.GetComponent<Collider>() is { } c ? MathF.Max(c.bounds.size.X, MinCharacterStep) : MinCharacterStep;

    /// <summary>
    /// What stands on <paramref name="place"/>: a collider with <paramref name="tag"/> or, without one, a living
    /// thing's, found just above the point so that the ground or block below does not count.
    /// </summary>
    private static Transform? Occupant(Vector3 place, float height, string? tag)
    {
        int n = Physics.OverlapSphereNonAlloc(place + new Vector3(0f, height, 0f), OccupantProbeRadius, s_occupants, Physics.AllLayers, QueryTriggerInteraction.Ignore);
        for (int i = 0; i < n; i++)
        {
            Collider c = s_occupants[i];
            bool match = tag is null ? c.GetComponent<Health>() is not null : c.CompareTag(tag);
            if (match && c.gameObject.activeInHierarchy)
                return c.transform;
        }
        return null;
    }

    /// <summary>The reach along the view's horizontal part, at the player's height.</summary>
    private Vector3 FarPoint(Vector3 d, float reach)
    {
        Vector3 p = transform.position;
        return new Vector3(p.X + (d.X * reach), p.Y, p.Z + (d.Z * reach));
    }

    /// <summary>
    /// Where a shot of the spawn gun would put the chosen kind now, by the placement rules of its kind; null where
    /// it would put nothing (a character with no navigation surface near the aim). The placement preview asks every
    /// frame, so only a shot logs.
    /// </summary>
    public Vector3? SpawnPlace(bool log = false)
    {
        Vector3 d = ViewTransform.forward;
        float reach = m_SpawmMaxDistance;
        return _CurrentSpawmType switch
        {
            SpawmType.Brick => BrickPlace(d, reach, log),
            SpawmType.Car => CarPlace(d, reach, log),
            SpawmType.Allies or SpawmType.Enemy or SpawmType.MEME => CharacterPlace(d, reach),
            _ => null,
        };
    }

    /// <summary>What the view ray meets within the spawn gun's reach, else the end of that reach.</summary>
    public Vector3 AimPoint()
    {
        Transform view = ViewTransform;
        return Physics.Raycast(view.position, view.forward, out RaycastHit hit, m_SpawmMaxDistance)
            ? hit.point
            : view.position + (view.forward * m_SpawmMaxDistance);
    }

    /// <summary>Turns the heading the spawn gun gives what it places by whole steps of 15 degrees, or of 45 when <paramref name="large"/>.</summary>
    public void TurnSpawn(int steps, bool large)
    {
        float turned = m_SpawnHeading + (steps * (large ? SPAWN_TURN_LARGE : SPAWN_TURN_STEP));
        m_SpawnHeading = ((turned % 360f) + 360f) % 360f;
    }

    private Vector3 BrickPlace(Vector3 d, float reach, bool log)
    {
        Vector3 place;
        if (Physics.Raycast(ViewTransform.position, d, out RaycastHit aimed, reach) && aimed.collider!.CompareTag(ConstantController.BLOCK_TAG))
        {
            place = OnTopOf(aimed.collider.transform);
        }
        else
        {
            Vector3 far = FarPoint(d, reach);
            if (!Physics.Raycast(far, VectorMath.Down, out RaycastHit below))
            {
                if (log)
                    Debug.Log("Dont detect collider");
                place = far;
            }
            else if (below.collider!.CompareTag(ConstantController.BLOCK_TAG))
            {
                place = OnTopOf(below.collider.transform);
            }
            else
            {
                // A block stands on its bottom face, so it rests on the point it is put at.
                place = below.point;
            }
        }
        return OnFreeTop(place);
    }

    private Vector3 CarPlace(Vector3 d, float reach, bool log)
    {
        Vector3 far = FarPoint(d, reach);
        Vector3 place;
        if (Physics.Raycast(ViewTransform.position, d, out RaycastHit aimed, reach))
        {
            place = NavMesh.SamplePosition(aimed.point, out NavMeshHit nav, 1f, NavMesh.AllAreas) ? nav.position : far;
        }
        else if (Physics.Raycast(far, VectorMath.Down, out RaycastHit below))
        {
            Transform car = below.collider!.transform;
            place = below.collider.CompareTag(ConstantController.CAR_TAG)
                ? car.position + new Vector3(car.localScale.X, 0f, 0f)
                : below.point + new Vector3(2f, 0f, 0f);
        }
        else
        {
            if (log)
                Debug.Log("Dont detect collider");
            place = far;
        }
        return place;
    }

    private Vector3? CharacterPlace(Vector3 d, float reach)
    {
        Vector3 c = ViewTransform.position;
        NavMeshHit nav;
        bool found;
        if (Physics.Raycast(c, d, out RaycastHit aimed, reach))
        {
            found = NavMesh.SamplePosition(aimed.point, out nav, 1f, NavMesh.AllAreas);
        }
        else
        {
            Vector3 g = c + (d * reach);
            found = NavMesh.SamplePosition(g, out nav, 10f, NavMesh.AllAreas);
            if (!found && Physics.Raycast(g, VectorMath.Down, out RaycastHit below))
                found = NavMesh.SamplePosition(below.point, out nav, 1f, NavMesh.AllAreas);
        }
        return found ? FreeOnSurface(nav.position) : null;
    }

    private void PublishSpawn(Vector3 place)
        => InGameEvent.PlayerSent(InGameEventType.Spawm, place, _CurrentSpawmType, m_SpawmId, new Vector3(0f, m_SpawnHeading, 0f), true);

    private void Scale()
    {
        Transform view = ViewTransform;
        if (!Physics.Raycast(view.position, view.forward, out RaycastHit hit, m_range, GunLayerMask))
            return;
        Debug.Log("Scale: " + hit.transform!.name);
        GameObject target = hit.collider!.gameObject;
        if (!target.CompareTag(ConstantController.MONSTER_TAG) && !target.CompareTag(ConstantController.Allies_TAG))
            return;
        GameObject body = hit.rigidbody?.gameObject ?? target;
        if (body.GetComponent<ScaleBody>() is { } scaleBody)
        {
            InGameEvent.ShootScaleGun(hit.point);
            scaleBody.Scale();
        }
    }

    public void LoadWeapon(string name)
    {
        Progress?.SetPlayerWeapon(name);
        if (_WeaponData is not null)
        {
            foreach (WeaponData.Weapon w in _WeaponData.WeaponList)
            {
                if (w.Name != name)
                    continue;
                m_WeaponDamge = w.Damge;
                m_fireRate = _saveCurrentFireRate = w.AttackRate;
                m_MaxMagazine = w.Magazine;
                m_range = w.Range;
                _CurrentWeaponType = w.Type;
            }
        }

        if (_ListNameGunLoaded.Contains(name))
        {
            string objectName = name + "(Clone)";
            foreach (GameObject go in _ListGunLoaded)
            {
                if (!go.Alive())
                    break;
                if (go.name == objectName)
                {
                    CurrentWeaponMagOnPick = m_MaxMagazine;
                    m_GunPrefabs = go;
                    go.SetActive(true);
                    _MuzzleTemp = go.transform.childCount > 0 ? go.transform.GetChild(0) : null;
                    HangMuzzle();
                }
                else
                {
                    go.SetActive(false);
                }
            }
            return;
        }

        _ListNameGunLoaded.Add(name);
        if (m_GunPrefabs.Alive())
            m_GunPrefabs.SetActive(false);
        AssetHandle handle = Addressables.LoadAssetAsync(GunAddressPrefix + name + GunAddressSuffix);
        handle.Completed += h => OnSkinPrefabLoaded(h, name);
        if (_CurrentShootType != ShootType.Build)
            ChangeToGun();
    }

    private void OnSkinPrefabLoaded(AssetHandle handle, string name)
    {
        if (handle.Status != AsyncOperationStatus.Succeeded || handle.Result is null)
        {
            Debug.LogError("Failed to load skin prefab: " + handle.address);
            return;
        }
        if (!this.Alive())
            return;
        if (m_GunPrefabs.Alive())
            m_GunPrefabs.SetActive(false);
        GameObject go = Instantiate(handle.Result);
        go.transform.localPosition = new Vector3(19999f, 19999f, 19999f);
        m_GunPrefabs = go;
        go.SetActive(true);
        _ListGunLoaded.Add(go);
        _MuzzleTemp = go.transform.childCount > 0 ? go.transform.GetChild(0) : null;
        HangMuzzle();

        WeaponData.Weapon? entry = _WeaponData?.WeaponList.Find(w => w.Name == name);
        if (entry is null)
            return;
        m_WeaponDamge = entry.Damge;
        m_fireRate = entry.AttackRate;
        m_MaxMagazine = entry.Magazine;
        m_CurrentMagazine = entry.Magazine;
        m_range = entry.Range;

        Transform? anchor = null;
        switch (entry.Type)
        {
            case WeaponType.Melee:
                anchor = _MelleParent;
                break;
            case WeaponType.Pistol:
                soundGun = ConstantController.SFX_PISTOL_GUNSHOT;
                anchor = _PistolParent;
                break;
            case WeaponType.AK:
                soundGun = ConstantController.SFX_RIFFLE_GUNSHOT;
                anchor = _ARParent;
                break;
            case WeaponType.ShotGun:
                soundGun = ConstantController.SFX_SHOTGUN_GUNSHOT;
                anchor = _ShotgunParent;
                break;
            case WeaponType.SMG:
                soundGun = ConstantController.SFX_SMG_GUNSHOT;
                anchor = _ARParent;
                break;
            case WeaponType.Sniper:
                soundGun = ConstantController.SFX_RIFFLE_GUNSHOT;
                anchor = _SniperParent;
                break;
            case WeaponType.Beam:
                soundGun = ConstantController.SFX_FLAMETHROWER;
                break;
            case WeaponType.Gatling:
                soundGun = ConstantController.SFX_RIFFLE_GUNSHOT;
                anchor = _GatlingParent;
                break;
            case WeaponType.Bazooka:
                soundGun = ConstantController.SFX_EXPLOSION;
                anchor = _BazookaParent;
                break;
        }
        if (anchor.Alive())
        {
            go.transform.SetParent(anchor, false);
            go.transform.localPosition = Vector3.Zero;
            go.transform.localRotation = Quaternion.Identity;
        }
        else
        {
            go.transform.localPosition = Vector3.Zero;
        }
    }

    /// <summary>The muzzle flash goes under the weapon's muzzle point, turned half a turn about x.</summary>
    private void HangMuzzle()
    {
        if (!_MuzzleTemp.Alive() || !Muzzle.Alive())
            return;
        Muzzle.SetParent(_MuzzleTemp, false);
        Muzzle.localPosition = Vector3.Zero;
        Muzzle.localRotation = VectorMath.Euler(180f, 0f, 0f);
    }

    public void ChangeToGun()
    {
        SpawnGun?.SetActive(false);
        m_GunScalePrefabs?.SetActive(false);
        LoadWeapon(CurrentWeaponName);
        _CurrentShootType = ShootType.Gun;
        if (_shootButton.Alive())
            _shootButton.sprite = _saveImg;
        switch (_CurrentWeaponType)
        {
            case WeaponType.Melee:
                _AnimID = MeleeAnimId;
                soundGun = ConstantController.SFX_BULLET_HIT;
                break;
            case WeaponType.Pistol:
                _AnimID = 1;
                soundGun = ConstantController.SFX_PISTOL_GUNSHOT;
                break;
            case WeaponType.AK:
                _AnimID = 3;
                soundGun = ConstantController.SFX_RIFFLE_GUNSHOT;
                break;
            case WeaponType.ShotGun:
                _AnimID = 2;
                soundGun = ConstantController.SFX_SHOTGUN_GUNSHOT;
                break;
            case WeaponType.SMG:
                _AnimID = 3;
                soundGun = ConstantController.SFX_SMG_GUNSHOT;
                break;
            case WeaponType.RPG:
                _AnimID = 5;
                break;
            case WeaponType.Sniper:
                _AnimID = 5;
                soundGun = ConstantController.SFX_RIFFLE_GUNSHOT;
                break;
            case WeaponType.Beam:
                break;
            case WeaponType.Gatling:
                _AnimID = 7;
                soundGun = ConstantController.SFX_RIFFLE_GUNSHOT;
                break;
            case WeaponType.Bazooka:
                _AnimID = 8;
                soundGun = ConstantController.SFX_EXPLOSION;
                break;
        }
        // The count and the reload button are for weapons that use rounds; a melee weapon never runs dry.
        bool rounds = _AnimID != MeleeAnimId;
        _AmoGO?.SetActive(rounds);
        _Ammotxt?.gameObject.SetActive(rounds);
    }

    public void ChangeToScaleGun()
    {
        _AmoGO?.SetActive(false);
        _Ammotxt?.gameObject.SetActive(false);
        _AnimID = -1;
        m_GunPrefabs?.SetActive(false);
        SpawnGun?.SetActive(false);
        m_GunScalePrefabs?.SetActive(true);
        _CurrentShootType = ShootType.Scale;
        m_fireRate = 1f;
    }

    public void ChangeTobuild()
    {
        _AmoGO?.SetActive(false);
        _Ammotxt?.gameObject.SetActive(false);
        _AnimID = -1;
        m_GunPrefabs?.SetActive(false);
        m_GunScalePrefabs?.SetActive(false);
        SpawnGun?.SetActive(true);
        _CurrentShootType = ShootType.Build;
        m_fireRate = 1f;
    }

    /// <summary>Says once per choice that the chosen car cannot be spawned.</summary>
    private void RefuseCar()
    {
        if (_refusalSaid)
            return;
        _refusalSaid = true;
        GameNotice.Instance?.Say(GameNotice.NO_CAR);
    }

    /// <summary>A full magazine for a rewarded advertisement.</summary>
    public void Reload() => AdsManager.Instance?.ShowRewarded(() => m_CurrentMagazine = m_MaxMagazine, "Reload");

    public void OnHGEvent(InGameEvent eventType)
    {
        switch (eventType.EventType)
        {
            case InGameEventType.SwitchGun:
                if (!m_GunPrefabs.Alive())
                {
                    LoadWeapon(CurrentWeaponName);
                    ChangeToGun();
                }
                break;
            case InGameEventType.Revive:
                InGameEvent.SwitchGunType(InGameEventType.SwitchGun);
                ChangeToGun();
                break;
            case InGameEventType.SwitchSpawm:
            case InGameEventType.SelectCard:
                ChangeTobuild();
                break;
            case InGameEventType.ChangeBullet:
                m_SpawmId = eventType.E_int;
                _CurrentSpawmType = eventType.E_SpawmType;
                _refusalSaid = false;
                Debug.Log("Current Spawm Type: " + eventType.E_SpawmType);
                break;
            case InGameEventType.OnClickOffer:
                LoadWeapon(eventType.E_String);
                break;
            case InGameEventType.PickUp:
                OnPickUp(eventType.E_PickUpType, eventType.E_int);
                break;
        }
    }

    public void OnHGEvent(ModeDefenseEvent eventType)
    {
        if (eventType.EventType == ModeDefenseEventType.FinishWave)
            m_CurrentMagazine += eventType.E_RewardAmmo;
    }

    private void OnPickUp(PickUpType kind, int amount)
    {
        switch (kind)
        {
            case PickUpType.Crowbar:
                PickWeapon("Crowbar", 6, bonus: false);
                break;
            case PickUpType.Galtinggun:
                PickWeapon("Galtinggun", 7, bonus: true);
                break;
            case PickUpType.UMP5:
                PickWeapon("UMP45", 3, bonus: true);
                break;
            case PickUpType.DoubleBarrel:
                PickWeapon("Doublebarrel", 2, bonus: false, hideAmmoText: true);
                break;
            case PickUpType.Axe:
                PickWeapon("Axe", 6, bonus: false, hideAmmoText: true);
                break;
            case PickUpType.Katana:
                PickWeapon("Katana", 6, bonus: false, hideAmmoText: true);
                break;
            case PickUpType.Ak:
                PickWeapon("Ak47", 3, bonus: true);
                break;
            case PickUpType.Ammo:
                if (_AnimID == MeleeAnimId)
                {
                    InGameEvent.SwitchGunType(InGameEventType.SwitchGun);
                    return;
                }
                m_CurrentMagazine += amount;
                break;
            case PickUpType.Pistol:
                PickWeapon("Pistol", 1, bonus: true);
                break;
            case PickUpType.Health:
                Debug.Log("Catch health");
                GetComponent<Character>()?.GetCharacterHealthCs()?.PlayerHealthRegenHandler(amount);
                return;
            case PickUpType.ShotGun:
                PickWeapon("Shotgun", 2, bonus: true);
                break;
            case PickUpType.Sniper:
                PickWeapon("Sniper", 5, bonus: true);
                break;
            case PickUpType.Speed:
                break;
            case PickUpType.Uzi:
                PickWeapon("Uzi", 3, bonus: true);
                break;
            case PickUpType.BaseballBat1:
                PickWeapon("BaseballBat1", 6, bonus: false, hideAmmoText: true);
                break;
            case PickUpType.Bazooka:
                PickWeapon("Bazooka", 8, bonus: true);
                break;
            case PickUpType.JetPack:
                return;
            case PickUpType.GoldenGaltinggun:
                PickWeapon("G_Galtinggun", 8, bonus: true);
                break;
            case PickUpType.GoldenAxe:
                PickWeapon("G_Axe", 8, bonus: false);
                break;
            case PickUpType.GoldenBazoka:
                PickWeapon("G_Bazooka", 8, bonus: true);
                break;
        }
        InGameEvent.SwitchGunType(InGameEventType.SwitchGun);
    }

    private void PickWeapon(string name, int presetAnimId, bool bonus, bool hideAmmoText = false)
    {
        _AnimID = presetAnimId;
        if (hideAmmoText)
            _Ammotxt?.gameObject.SetActive(false);
        LoadWeapon(name);
        if (bonus)
            m_CurrentMagazine += CurrentWeaponMagOnPick;
        ChangeToGun();
    }
}
