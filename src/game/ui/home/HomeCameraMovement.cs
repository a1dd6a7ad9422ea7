using Spawnfield.Game.Events;
using Spawnfield.Platform.Audio;

namespace Spawnfield.Game.UI.Home;

/// <summary>Pans the home scene's camera to and fro between two world x limits and starts the background music.</summary>
public class HomeCameraMovement : Behaviour
{
    public float minBorder;
    public float maxBorder;

    /// <summary>Signed, units per second along the camera's own right axis.</summary>
    public float _moveSpeed;

    public Transform? cameraTransform;

    protected override void Start()
    {
        cameraTransform = transform;
        SoundPlayer.instance?.Play(ConstantController.SFX_BG_MUSIC1);
    }

    protected override void Update()
    {
        if (!cameraTransform.Alive())
            return;
        float x = cameraTransform.position.X;
        // Past a border the pan heads back inward, so a long frame that overshoots does not flip it every frame.
        float inward = cameraTransform.right.X < 0f ? -1f : 1f;
        if (x >= maxBorder)
            _moveSpeed = -MathF.Abs(_moveSpeed) * inward;
        if (x <= minBorder)
            _moveSpeed = MathF.Abs(_moveSpeed) * inward;
        cameraTransform.position += cameraTransform.right * (_moveSpeed * Time.deltaTime);
    }
}
