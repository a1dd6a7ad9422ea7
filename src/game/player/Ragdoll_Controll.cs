namespace Spawnfield.Game.Player;

/// <summary>
/// On a ragdoll: its animator holds the pose while the ragdoll is placed, and letting go of it hands the limbs
/// to physics. Reacts to nothing by itself.
/// </summary>
public sealed class Ragdoll_Controll : Behaviour
{
    /// <summary>The component that poses the limbs (scene data).</summary>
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
