namespace Spawnfield.Game.Player;

/// <summary>On ragdoll objects: the animator poses the limbs while enabled, physics takes over once it is disabled.</summary>
public class Ragdoll_Controll : Behaviour
{
    /// <summary>The pose driver of the ragdoll's model (any animator behaviour).</summary>
    public Behaviour? _Anim;

    public void EnableAnim()
    {
        if (_Anim.Alive())
            _Anim.enabled = true;
    }

    public void DisableAnim()
    {
        if (_Anim.Alive())
            _Anim.enabled = false;
    }
}
