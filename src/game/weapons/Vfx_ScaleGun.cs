/*
 * Draws a short-lived beam in answer to ScaleGunShoot events, which it hears only while enabled.
 * Each event plays the sound, sets the line's two ends, restarts both effects and starts a
 * coroutine that turns the line off after BeamSeconds. _hideRoutine links the two halves, so a new
 * shot can cancel the hide still pending from the last one.
 */
using System.Collections;
using Spawnfield.Game.Events;
using Spawnfield.Platform.Audio;
using Spawnfield.Platform.Rendering;

namespace Spawnfield.Game.Weapons;

/// <summary>The scale gun's beam: a two-point line from the muzzle to the hit, shown for a blink on every scale hit.</summary>
public sealed class Vfx_ScaleGun : Behaviour, HGEventListener<InGameEvent>
{
    public const string LaserSound = "LaserShoot";
    public const float BeamSeconds = 0.03f;

    public LineRenderer? _Line;
    public Transform? Muzzle_Temp;
    public GameObject? Muzzle_Vfx;
    public GameObject? Hit_Vfx;

    private Coroutine? _hideRoutine;

    // Subscribed only while the scale gun is in hand.
    protected override void OnEnable() => this.HGEventStartListening();

    protected override void OnDisable() => this.HGEventStopListening();

    public void OnHGEvent(InGameEvent eventType)
    {
        if (eventType.EventType == InGameEventType.ScaleGunShoot)
            Shoot(eventType.E_Vector3);
    }

    private void Shoot(Vector3 hitPoint)
    {
        SoundPlayer.instance?.Play(LaserSound);
        Vector3 muzzle = Muzzle_Temp.Alive() ? Muzzle_Temp.position : transform.position;
        if (_Line.Alive())
        {
            _Line.enabled = true;
            _Line.SetPosition(0, muzzle);
            _Line.SetPosition(1, hitPoint);
        }
        if (Hit_Vfx.Alive())
        {
            Hit_Vfx.transform.position = hitPoint;
            // Turning it off first makes the activation count again; SetActive(true) on an already
            // active object would replay nothing.
            Hit_Vfx.SetActive(false);
            Hit_Vfx.SetActive(true);
        }
        if (Muzzle_Vfx.Alive())
        {
            Muzzle_Vfx.SetActive(false);
            Muzzle_Vfx.SetActive(true);
        }
        // Without this, a second shot 0.02 s after the first would lose its beam after 0.01 s,
        // when the first timer ran out.
        if (_hideRoutine is not null)
            StopCoroutine(_hideRoutine);
        _hideRoutine = StartCoroutine(HideBeam());
    }

    private IEnumerator HideBeam()
    {
        yield return new WaitForSeconds(BeamSeconds);
        // Cleared ahead of the early exit, so the next shot never tries to stop a finished
        // coroutine.
        _hideRoutine = null;
        if (!_Line.Alive())
            yield break;
        _Line.SetPosition(1, Muzzle_Temp.Alive() ? Muzzle_Temp.position : transform.position);
        _Line.enabled = false;
    }
}
