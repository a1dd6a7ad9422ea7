using Spawnfield.Game.Events;
using Spawnfield.Game.Npc;
using Spawnfield.Game.Player;
using Spawnfield.Game.World;
using Spawnfield.Platform.Animation;
using Spawnfield.Platform.Rendering;

namespace Spawnfield.Game.Content.Player;

/// <summary>
/// The player object as a map scene holds it: "Player" tagged "Human" on layer 8, with the capsule mover, the
/// first-person camera and its hand anchor, the visible model, health, identity, the targeting component through
/// which monsters strike it, and the jetpack. The weapons are hung on <see cref="CharacterControl.HandAnchor"/> by
/// the weapon rig's builder.
/// </summary>
public static class PlayerBuilder
{
    public const string PLAYER_NAME = "Player";
    public const int HUMAN_LAYER = 8;
    public const int MONSTER_LAYER = 7;

    /// <summary>The player's visible body, which its own first-person camera leaves out.</summary>
    public const int OWN_BODY_LAYER = 12;

    public const string OWN_BODY_LAYER_NAME = "OwnBody";

    /// <summary>Eye height above the object's origin, which sits at the capsule's centre.</summary>
    public static readonly Vector3 EyeOffset = new(0f, 1f, 0f);

    /// <summary>How far the capsule's top stands above the eye.</summary>
    public const float CapsuleHeadroom = 0.1f;

    /// <summary>From the capsule's bottom to the object's origin at its centre.</summary>
    public static Vector3 FeetToOrigin => new(0f, EyeOffset.Y + CapsuleHeadroom, 0f);

    /// <param name="position">Where the object's origin, the capsule's centre, stands.</param>
    public static GameObject Build(Vector3 position, float yaw)
    {
        NameSideLayers();
        var player = new GameObject(PLAYER_NAME) { tag = ConstantController.Allies_TAG, layer = HUMAN_LAYER };
        // Everything is wired before the first enable, the way a loaded scene starts.
        player.SetActive(false);
        player.transform.position = position;
        player.transform.rotation = VectorMath.Euler(0f, yaw, 0f);

        // First, so that a map started without the home screen has its character before anything reads it.
        DirectStartCharacter direct = player.AddComponent<DirectStartCharacter>();
        direct.m_CharacterData = GameContent.Catalogues.Characters;
        direct.homeSceneName = Scenes.HomeSceneBuilder.SceneName;

        CharacterController mover = player.AddComponent<CharacterController>();
        // The eye sits inside the capsule, not on its top: rays from the camera start inside the player's own
        // capsule and pass out of it unseen, where from its very top a ray aimed down would hit the player.
        mover.height = (EyeOffset.Y + CapsuleHeadroom) * 2f;
        mover.radius = 0.4f;
        mover.stepOffset = 0.4f;
        mover.slopeLimit = 45f;

        var cameraObject = new GameObject("PlayerCamera") { tag = Camera.MainCameraTag, layer = HUMAN_LAYER };
        cameraObject.transform.SetParent(player.transform, false);
        cameraObject.transform.localPosition = EyeOffset;
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 65f;
        camera.nearClipPlane = 0.05f;

        var hand = new GameObject("HandAnchor") { layer = HUMAN_LAYER };
        hand.transform.SetParent(cameraObject.transform, false);
        hand.transform.localPosition = new Vector3(0.28f, -0.3f, 0.5f);

        GameObject model = PlayerModel.Build(player.transform);
        // The player's own camera looks out from inside this body; it is drawn for no one else's eyes, and its
        // shadow still falls.
        SetLayer(model.transform, OWN_BODY_LAYER);
        camera.cullingMask = ~(1 << OWN_BODY_LAYER);
        RigPose rig = model.AddComponent<RigPose>();
        rig.hips = model.transform;
        Animator animator = model.AddComponent<Animator>();
        animator.rig = rig;
        animator.runtimeAnimatorController = PlayerAnimations.Controller;

        Character character = player.AddComponent<Character>();
        character._CharacterType = CharacterType.Player;
        character.m_Body = model;
        character.CharacterName = PLAYER_NAME;

        Health health = player.AddComponent<Health>();
        health.m_Character = character;
        health.Haptic = player.AddComponent<HapticSource>();
        character.CharacterHealth = health;

        // The player is a target like any character: monsters' strikes land through this, and it never searches.
        FindTarget find = player.AddComponent<FindTarget>();
        find.IsPlayer = true;
        find._Char = character;
        find.OpponentTag = ConstantController.MONSTER_TAG;
        health.findTarget = find;
        player.AddComponent<Target>();

        CharacterControl control = player.AddComponent<CharacterControl>();
        control.playerCamera = camera;
        control._PlayerAnim = animator;
        control.HandAnchor = hand.transform;

        JetPackLaunch jetpack = player.AddComponent<JetPackLaunch>();
        jetpack.characterControl = control;

        player.SetActive(true);
        return player;
    }

    private static void SetLayer(Transform t, int layer)
    {
        t.gameObject.layer = layer;
        for (int i = 0; i < t.childCount; i++)
            SetLayer(t.GetChild(i), layer);
    }

    // Opponent searches look layers up by the side's tag, so the two sides' layers carry those names.
    private static void NameSideLayers()
    {
        if (string.IsNullOrEmpty(LayerMask.LayerToName(HUMAN_LAYER)))
            LayerMask.SetLayerName(HUMAN_LAYER, ConstantController.Allies_TAG);
        if (string.IsNullOrEmpty(LayerMask.LayerToName(MONSTER_LAYER)))
            LayerMask.SetLayerName(MONSTER_LAYER, ConstantController.MONSTER_TAG);
        if (string.IsNullOrEmpty(LayerMask.LayerToName(OWN_BODY_LAYER)))
            LayerMask.SetLayerName(OWN_BODY_LAYER, OWN_BODY_LAYER_NAME);
    }
}
