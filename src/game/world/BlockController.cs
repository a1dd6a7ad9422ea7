namespace Spawnfield.Game.World;

/// <summary>Lets weapon hits and blasts knock a spawned block away; the block stays put until its first push.</summary>
public sealed class BlockController : Behaviour
{
    /// <summary>The block's rigid body (scene data).</summary>
    public Rigidbody? rb;

    /// <summary>Pushes the block horizontally away from <paramref name="point"/> with an impulse of <paramref name="power"/>.</summary>
    public void PushBlock(Vector3 point, float power)
    {
        if (!rb.Alive())
            return;
        rb.isKinematic = false;
        Vector3 position = transform.position;
        var direction = new Vector3(position.X - point.X, 0f, position.Z - point.Z);
        // A push from straight above or below has no horizontal way to go.
        if (direction.Length() > 1e-5f)
            rb.AddForce(Vector3.Normalize(direction) * power, ForceMode.Impulse);
    }
}
