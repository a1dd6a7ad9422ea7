namespace Spawnfield.Game.Services;

/// <summary>A second mediation manager kept for scene data; it has no behaviour.</summary>
public class IS_Manager : Behaviour
{
}

/// <summary>Tracking-permission callback target kept for scene data; the answer changes nothing.</summary>
public class IOSCallback : Behaviour
{
    public void InitAffterATT(int status)
    {
    }
}
