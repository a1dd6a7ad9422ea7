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
        if (x >= maxBorder)
            _moveSpeed = -_moveSpeed;
        if (x <= minBorder)
            _moveSpeed = MathF.Abs(_moveSpeed);
        cameraTransform.position += cameraTransform.right * (_moveSpeed * Time.deltaTime);
    }
}
