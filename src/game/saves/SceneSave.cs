using Spawnfield.Game.Events;

namespace Spawnfield.Game.Saves;

/// <summary>One spawned thing of a saved scene: its catalogue kind and id, where it stands and how it is.</summary>
public sealed record SavedObject(SpawmType Kind, int Id, string Side, Vector3 Position, Vector3 Rotation, Vector3 Scale, float Health, float MaxHealth);

/// <summary>The player as saved: place, heading, health, weapon and the rounds in its magazine.</summary>
public sealed record SavedPlayer(Vector3 Position, float Yaw, float Health, string Weapon, int Magazine);

/// <summary>A whole sandbox scene: the map, the player, the enmity level and every spawned block, car and character.</summary>
public sealed record SceneSave(string Map, SavedPlayer Player, int Enmity, IReadOnlyList<SavedObject> Objects)
{
    /// <summary>
    /// The same scene in the one order and precision a file keeps, so that saving a scene just loaded writes the
    /// same bytes: centimetres, hundredths of a degree, objects sorted by kind, id and place.
    /// </summary>
    public SceneSave Canonical()
    {
        List<SavedObject> objects = [.. Objects.Select(o => o with
        {
            Position = Round(o.Position, 2),
            Rotation = Angles(o.Rotation),
            Scale = Round(o.Scale, 3),
            Health = Round(o.Health, 1),
            MaxHealth = Round(o.MaxHealth, 1),
        })];
        objects.Sort(static (a, b) =>
        {
            int c = a.Kind.CompareTo(b.Kind);
            if (c == 0)
                c = a.Id.CompareTo(b.Id);
            if (c == 0)
                c = a.Position.X.CompareTo(b.Position.X);
            if (c == 0)
                c = a.Position.Z.CompareTo(b.Position.Z);
            if (c == 0)
                c = a.Position.Y.CompareTo(b.Position.Y);
            return c;
        });
        SavedPlayer p = Player with { Position = Round(Player.Position, 2), Yaw = Angle(Player.Yaw), Health = Round(Player.Health, 1) };
        return this with { Player = p, Objects = objects };
    }

    /// <summary>Whether <paramref name="other"/> holds the same scene (compared canonically).</summary>
    public bool SameAs(SceneSave other)
    {
        SceneSave a = Canonical();
        SceneSave b = other.Canonical();
        return a.Map == b.Map && a.Player == b.Player && a.Enmity == b.Enmity && a.Objects.SequenceEqual(b.Objects);
    }

    // Adding zero turns a negative zero into a positive one, which prints the same every time.
    private static float Round(float v, int digits) => MathF.Round(v, digits, MidpointRounding.AwayFromZero) + 0f;

    private static Vector3 Round(Vector3 v, int digits) => new(Round(v.X, digits), Round(v.Y, digits), Round(v.Z, digits));

    /// <summary>An angle in [0, 360) to the hundredth, so that 359.999 and -0.001 both read 0.</summary>
    private static float Angle(float degrees)
    {
        float a = Round(((degrees % 360f) + 360f) % 360f, 2);
        return a >= 360f ? 0f : a;
    }

    private static Vector3 Angles(Vector3 v) => new(Angle(v.X), Angle(v.Y), Angle(v.Z));
}
