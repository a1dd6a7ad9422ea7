using Spawnfield.Platform.Mathematics;

namespace Spawnfield.Platform.Tests.Mathematics;

public sealed class AnimationCurveTests
{
    public static TheoryData<string, float, float> Cases => new()
    {
        // A rising speed curve: straight between keys, held at the ends.
        { "linear", -1f, 0f },
        { "linear", 0f, 0f },
        { "linear", 0.0023f, 0.0092f },
        { "linear", 2.5f, 10f },
        { "linear", 5f, 20f },
        { "linear", 6f, 20f },
        { "bent", 1.5f, 15f },
        { "bent", 3f, 22f },
        { "bent", 9f, 24f },
        // Flat ends: halfway is halfway, a quarter in is the smoothstep value.
        { "ease", 0.5f, 0.5f },
        { "ease", 0.25f, 0.15625f },
        { "ease", 2f, 1f },
        // A step holds the earlier value until the next key.
        { "step", 0.99f, 1f },
        { "step", 1f, 3f },
        { "single", -5f, 7f },
        { "single", 5f, 7f },
        { "empty", 1f, 0f },
    };

    private static AnimationCurve Curve(string name) => name switch
    {
        "linear" => AnimationCurve.Linear((0f, 0f), (5f, 20f)),
        "bent" => AnimationCurve.Linear((0f, 0f), (1f, 10f), (2f, 20f), (4f, 24f)),
        "ease" => AnimationCurve.EaseInOut(0f, 0f, 1f, 1f),
        "step" => new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 3f, float.PositiveInfinity, 0f)),
        "single" => new AnimationCurve(new Keyframe(2f, 7f)),
        _ => new AnimationCurve(),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Evaluates_between_and_beyond_its_keys(string curve, float time, float expected)
        => Assert.Equal(expected, Curve(curve).Evaluate(time), 4);

    [Fact]
    public void Tangents_shape_the_segment_and_keys_come_in_time_order()
    {
        // Keys given out of order, the second with a slope of 4 both ways; a duplicate time keeps the first.
        var c = new AnimationCurve(new Keyframe(2f, 8f, 4f, 4f), new Keyframe(0f, 0f, 4f, 4f), new Keyframe(2f, 99f));
        Assert.Equal(2, c.length);
        Assert.Equal(new Keyframe(0f, 0f, 4f, 4f), c.firstKey);
        Assert.Equal(8f, c.lastKey.value);
        Assert.Equal(2f, c.keys[^1].time);
        // Tangents matching the chord make the Hermite segment a straight line.
        Assert.Equal(4f, c.Evaluate(1f), 4);

        var bowed = new AnimationCurve(new Keyframe(0f, 0f, 0f, 20f), new Keyframe(1f, 1f, 0f, 0f));
        Assert.True(bowed.Evaluate(0.5f) > 0.5f);

        Assert.Equal(1, c.AddKey(1f, 5f));
        Assert.Equal(-1, c.AddKey(1f, 6f));
        Assert.Equal(5f, c.Evaluate(1f));
        Assert.Equal(3, c.length);
    }

    [Fact]
    public void The_keys_handed_out_are_a_copy()
    {
        AnimationCurve c = AnimationCurve.Linear((0f, 0f), (1f, 1f));
        Keyframe[] keys = c.keys;
        keys[1] = new Keyframe(1f, 50f);
        Assert.Equal(1f, c.Evaluate(1f));
        c.keys = keys;
        Assert.Equal(50f, c.Evaluate(1f));
    }
}
