using Spawnfield.Game.Events;

namespace Spawnfield.Game.Npc;

/// <summary>
/// How hostile the sandbox is to the player: each kill adds a point, one drains every second unless the player
/// fought in the last 10 s or is being targeted, and past 30 points waves of monsters are sent at the player
/// (one at a time, each after a cooldown and once the last is believed dead). Every frame the level's health
/// bonus for monsters spawned from then on is announced.
/// </summary>
public class EnmityPointManager : Behaviour, HGEventListener<InGameEvent>
{
    /// <summary>How long a fight pauses the decay, in seconds.</summary>
    public const float PAUSE_TIME = 10f;

    public int enmityPoint;
    public float timeCount;
    public float nextTimeCount;
    public bool stopReduceEnmity;
    public bool gotTarget;
    public float cdTime;
    public int countMonster;
    public List<GameObject> list = [];
    public bool toggleNoEnmity;
    public bool doneAd;
    public Vector3 playerPos;

    public int EnmityPoint => enmityPoint;

    protected override void Start() => this.HGEventStartListening<InGameEvent>();

    protected override void OnDestroy() => this.HGEventStopListening<InGameEvent>();

    protected override void Update()
    {
        Decay();
        Level();
    }

    private void Decay()
    {
        if (toggleNoEnmity)
        {
            cdTime = 0f;
            enmityPoint = 0;
        }
        if (stopReduceEnmity)
        {
            if (timeCount <= 0f && !gotTarget)
            {
                stopReduceEnmity = false;
                nextTimeCount = Time.time;
            }
            if (gotTarget)
                timeCount = PAUSE_TIME;
            else
                timeCount -= Time.deltaTime;
        }
        else if (Time.time > nextTimeCount)
        {
            nextTimeCount = Time.time + 1f;
            if (enmityPoint > 0)
                enmityPoint--;
        }
    }

    private void Level()
    {
        switch (enmityPoint)
        {
            case <= 10:
                Announce(10);
                break;
            case <= 20:
                Announce(20);
                break;
            case <= 30:
                Announce(25);
                break;
            case <= 50:
                Wave(InGameEventType.SpawnZombieSoldier, 3, 60f);
                break;
            case <= 60:
                Wave(InGameEventType.SpawnBoth, 4, 30f);
                break;
            case <= 75:
                Announce(50);
                Wave(InGameEventType.SpawnBoth, 4, 30f);
                break;
            case <= 100:
                Wave(InGameEventType.SpawnGToilet, 3, 30f);
                break;
            default:
                Announce(100);
                Wave(InGameEventType.SpawnGToilet, 5, 15f);
                break;
        }
    }

    private static void Announce(int healthBonus) => InGameEvent.EnmityUpgrade(InGameEventType.EnmityChange, healthBonus);

    private void Wave(InGameEventType kind, int count, float cooldown)
    {
        if (countMonster <= 0 && cdTime <= 0f)
        {
            cdTime = cooldown;
            countMonster = count;
            // Answered within this call: the player's position arrives before the spawn request goes out.
            InGameEvent.RequestPlayerPos(InGameEventType.RequestPlayerPos);
            InGameEvent.EnmityLevelSpawn(kind, playerPos, count);
        }
        else
        {
            cdTime -= Time.deltaTime;
        }
    }

    public void OnHGEvent(InGameEvent eventType)
    {
        switch (eventType.EventType)
        {
            case InGameEventType.TargetDead:
                gotTarget = false;
                for (int i = 0; i < list.Count; i++)
                {
                    if (!list[i].Alive() || !list[i].activeInHierarchy)
                    {
                        countMonster--;
                        list.RemoveAt(i);
                        break;
                    }
                }
                break;
            case InGameEventType.KillCount:
                enmityPoint++;
                break;
            case InGameEventType.InteractPlayer:
                stopReduceEnmity = true;
                timeCount = PAUSE_TIME;
                break;
            case InGameEventType.TargetPlayer:
                gotTarget = true;
                break;
            case InGameEventType.PlayerPos:
                playerPos = eventType.E_Vector3;
                break;
            case InGameEventType.StoreMonster:
                list = eventType.E_ListGO ?? [];
                Debug.Log("List: " + list.Count);
                break;
            case InGameEventType.EnmityToggle:
                toggleNoEnmity = eventType.E_Bool;
                doneAd = !eventType.E_Bool;
                break;
        }
    }
}
