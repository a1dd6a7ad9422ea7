namespace Spawnfield.Game.Npc;

/// <summary>Puts its object on its team's layer, so that the other team's searches find it.</summary>
public class Target : Behaviour
{
    public const int HUMAN_LAYER = 8;
    public const int ZOMBIE_LAYER = 7;

    public TagTeam _Tagteam;

    protected override void Start() => SetTagTeam(TagTeam.Human);

    public void SetTagTeam(TagTeam Tag)
    {
        _Tagteam = Tag;
        gameObject.layer = Tag == TagTeam.Human ? HUMAN_LAYER : ZOMBIE_LAYER;
    }

    public TagTeam GetTagTeam() => _Tagteam;

    public void ReturnAlltheValue()
    {
    }
}
