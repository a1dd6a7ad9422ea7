using Spawnfield.Game.Player;

namespace Spawnfield.Game.Npc;

/// <summary>The behaviour every spawned character carries; it adds nothing to the base machine.</summary>
public class Human_Behavior : Bot_Behavior
{
    /// <summary>Kept on the template; the behaviour does not read it.</summary>
    public Health? m_Health;

    public void InitData(int BotHumanID)
    {
    }

    protected override void Start() => base.Start();

    public override void Init() => base.Init();

    protected override void FixedUpdate() => base.FixedUpdate();

    protected override void Update() => base.Update();
}
