using Spawnfield.Platform.Pooling;

namespace Spawnfield.Game.World;

/// <summary>
/// The player's spawns of one scene, newest last, at most <see cref="CAPACITY"/> (the oldest fall off). An entry
/// whose object has gone since (killed, taken back by the block limit, cleared, or handed out again by its pool)
/// no longer counts and is passed over by <see cref="TakeLast"/>.
/// </summary>
public sealed class SpawnHistory
{
    public const int CAPACITY = 100;

    /// <summary>One spawn: the object, its pool, the name the player knows it by and how often its pool had handed it out.</summary>
    public readonly record struct Entry(GameObject spawned, SpawnPool pool, string displayName, int handOut);

    private readonly LinkedList<Entry> _entries = new();

    // How many times each object has been handed out while watched; a later hand-out makes older entries stale.
    private readonly Dictionary<GameObject, int> _handOuts = [];

    public int Count => _entries.Count;

    /// <summary>Records the object just spawned from <paramref name="pool"/>.</summary>
    public void Record(GameObject spawned, SpawnPool pool, string displayName)
    {
        int handOut = Touch(spawned);
        _entries.AddLast(new Entry(spawned, pool, displayName, handOut));
        if (_entries.Count > CAPACITY)
            _entries.RemoveFirst();
        Prune();
    }

    /// <summary>The object was handed out again by something other than the player; its older entries are stale.</summary>
    public void Reused(GameObject spawned)
    {
        if (_handOuts.ContainsKey(spawned))
            Touch(spawned);
    }

    /// <summary>Whether the entry's object still stands where the spawn put it.</summary>
    public bool Stands(in Entry entry)
        => entry.spawned.Alive() && entry.pool.Alive() && _handOuts.TryGetValue(entry.spawned, out int n) && n == entry.handOut
            && entry.pool.IsSpawned(entry.spawned.transform) && !Dead(entry.spawned);

    /// <summary>Removes and returns the newest entry whose object still stands; older gone ones are dropped on the way.</summary>
    public Entry? TakeLast()
    {
        while (_entries.Last is { } last)
        {
            _entries.RemoveLast();
            if (Stands(last.Value))
                return last.Value;
        }
        return null;
    }

    public void Clear()
    {
        _entries.Clear();
        _handOuts.Clear();
    }

    private int Touch(GameObject spawned)
    {
        int n = _handOuts.TryGetValue(spawned, out int before) ? before + 1 : 1;
        _handOuts[spawned] = n;
        return n;
    }

    // Objects that no entry names any more are forgotten, so the map stays as small as the history.
    private void Prune()
    {
        if (_handOuts.Count <= CAPACITY * 2)
            return;
        HashSet<GameObject> named = [.. _entries.Select(e => e.spawned)];
        foreach (GameObject go in _handOuts.Keys.ToArray())
        {
            if (!named.Contains(go))
                _handOuts.Remove(go);
        }
    }

    // A new character waits hidden for a moment after its spawn, and a hidden one reads as dead.
    private static bool Dead(GameObject spawned)
        => spawned.activeSelf && spawned.GetComponent<Player.Character>()?.GetCharacterHealthCs() is { Isdead: true };
}
