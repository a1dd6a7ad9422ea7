using Spawnfield.Game.Controls;
using Spawnfield.Game.Events;
using Spawnfield.Game.Player;
using Spawnfield.Game.Progress;
using Spawnfield.Game.Vehicles;
using Spawnfield.Game.World;
using Spawnfield.Platform.Rendering;

namespace Spawnfield.Game.Weapons;

/// <summary>
/// The spawn gun's placement preview: a see-through copy of the chosen block, car or character's look, standing
/// where a shot would put it now and turned to the heading the shot would give it, tinted green where the
/// placement rules find a place and red where a shot would put nothing. It shows only while the spawn gun is in
/// hand and nothing covers the view. The copy holds meshes only, so rays and triggers never meet it.
/// </summary>
public sealed class SpawnPreview : Behaviour
{
    public const string GHOST_NAME = "SpawnGhost";
    public const float GHOST_ALPHA = 0.55f;

    /// <summary>How far the ghost's colours go towards the tint.</summary>
    public const float TINT_SHARE = 0.75f;

    public static readonly Color ValidTint = new(0.3f, 1f, 0.4f, 1f);
    public static readonly Color InvalidTint = new(1f, 0.25f, 0.2f, 1f);

    public Player_WeaponsManager? weapons;

    private GameObject? _ghost;
    private GameObject? _shownTemplate;
    private readonly List<(MeshRenderer Renderer, Color Own)> _parts = [];
    private bool? _tintedValid;

    /// <summary>Whether the ghost is on screen.</summary>
    public bool Showing => _ghost.Alive() && _ghost.activeSelf;

    /// <summary>Whether the ghost stands on a place the rules accept (green); meaningful while <see cref="Showing"/>.</summary>
    public bool Valid { get; private set; }

    /// <summary>The ghost's root, for its place and heading.</summary>
    public Transform? Ghost => _ghost.Alive() ? _ghost.transform : null;

    /// <summary>The colour of the ghost's first part, as drawn.</summary>
    public Color? FirstPartColor => _parts.Count > 0 ? _parts[0].Renderer.sharedMaterial?.color : null;

    protected override void OnDisable() => Hide();

    protected override void OnDestroy()
    {
        if (_ghost.Alive())
            Destroy(_ghost);
    }

    protected override void LateUpdate()
    {
        Player_WeaponsManager? w = weapons;
        if (w is null || !w.isActiveAndEnabled || w._CurrentShootType != ShootType.Build || !InView(w))
        {
            Hide();
            return;
        }
        GameObject? template = Template(w._CurrentSpawmType, w.m_SpawmId);
        if (template is null)
        {
            Hide();
            return;
        }
        if (!ReferenceEquals(template, _shownTemplate) || !_ghost.Alive())
            Build(template);
        Vector3? place = w.SpawnPlace();
        bool valid = place is not null && (w._CurrentSpawmType != SpawmType.Car || Game_Loader.HasCarTemplate(w.m_SpawmId));
        Transform g = _ghost!.transform;
        g.position = place ?? w.AimPoint();
        g.eulerAngles = new Vector3(0f, w.m_SpawnHeading, 0f);
        Valid = valid;
        if (_tintedValid != valid)
            Tint(valid);
        _ghost.SetActive(true);
    }

    /// <summary>Nothing covers the player's view: no menu, no ad, not dead, not driving.</summary>
    private static bool InView(Player_WeaponsManager w)
    {
        if (Time.timeScale <= 0f || ModalPanel.AnyOpen)
            return false;
        if (w.GetComponent<CharacterControl>() is { onCar: true })
            return false;
        return w.GetComponent<Character>()?.GetCharacterHealthCs() is not { Isdead: true };
    }

    /// <summary>The template that a spawn of catalogue entry <paramref name="id"/> of <paramref name="kind"/> is copied from; null until its pool exists.</summary>
    public static GameObject? Template(SpawmType kind, int id)
    {
        BulletData? data = Game_Loader.Instance?.m_BulletData;
        if (data is null)
            return null;
        var pools = Runtime.Require().Pools;
        switch (kind)
        {
            case SpawmType.Brick:
                return data.BrickAt(id) is { } brick ? pools.Get(Game_Loader.BLOCK_POOL)?.Find(Game_Loader.BLOCK_POOL + brick.ID)?.template : null;
            case SpawmType.Car:
                return data.GetCar(id) is { } car ? pools.Get(Car.PARKED_POOL)?.Find(Car.PARKED_POOL + car.ID)?.template : null;
            default:
                string? name = kind switch
                {
                    SpawmType.Allies => data.GetHuman(id)?.Name,
                    SpawmType.Enemy => data.GetMonster(id)?.Name,
                    SpawmType.MEME => data.MemeAt(id)?.Name,
                    _ => null,
                };
                return name is not null && pools.Get(name) is { } pool && pool.prefabPools.Count > 0 ? pool.prefabPools[0].template : null;
        }
    }

    private void Hide()
    {
        if (_ghost.Alive())
            _ghost.SetActive(false);
    }

    /// <summary>Copies the visible meshes of <paramref name="template"/>, each with its own see-through material.</summary>
    private void Build(GameObject template)
    {
        if (_ghost.Alive())
            Destroy(_ghost);
        _parts.Clear();
        _tintedValid = null;
        _shownTemplate = template;
        _ghost = new GameObject(GHOST_NAME);
        var look = new GameObject("Look");
        look.transform.SetParent(_ghost.transform, false);
        look.transform.localScale = template.transform.localScale;
        CopyMeshes(template.transform, look.transform);
    }

    private void CopyMeshes(Transform from, Transform to)
    {
        if (from.GetComponent<MeshRenderer>() is { enabled: true, mesh: { } mesh } renderer)
        {
            MeshRenderer copy = to.gameObject.AddComponent<MeshRenderer>();
            copy.mesh = mesh;
            copy.castShadows = false;
            Color own = renderer.sharedMaterial?.color ?? Color.White;
            copy.sharedMaterial = new Material(own) { transparent = true, name = "SpawnGhost" };
            _parts.Add((copy, own));
        }
        for (int i = 0; i < from.childCount; i++)
        {
            Transform child = from.GetChild(i);
            if (!child.gameObject.activeSelf)
                continue;
            var part = new GameObject(child.name);
            part.transform.SetParent(to, false);
            part.transform.localPosition = child.localPosition;
            part.transform.localRotation = child.localRotation;
            part.transform.localScale = child.localScale;
            CopyMeshes(child, part.transform);
        }
    }

    private void Tint(bool valid)
    {
        _tintedValid = valid;
        Color tint = valid ? ValidTint : InvalidTint;
        foreach ((MeshRenderer renderer, Color own) in _parts)
            renderer.sharedMaterial!.color = Color.Lerp(own, tint, TINT_SHARE).WithAlpha(GHOST_ALPHA);
    }
}
