namespace Spawnfield.Game.Services;

/// <summary>One paid ad impression.</summary>
public sealed class RevalueInfor(string sdk, string network, string id, string placement, double revenue, string currency)
{
    /// <summary>The mediation service every impression is reported under.</summary>
    public const string MEDIATION_SDK = "AppLovin";

    public string SDK { get; } = sdk;
    public string Network { get; } = network;
    public string ID { get; } = id;
    public string Placement { get; } = placement;
    public double Revenue { get; } = revenue;
    public string Currency { get; } = currency;
}
