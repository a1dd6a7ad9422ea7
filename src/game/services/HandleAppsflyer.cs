using System.Globalization;
using Spawnfield.Game.Events;

namespace Spawnfield.Game.Services;

/// <summary>The small wrapper through which the ad manager reaches attribution analytics; events go to the local analytics sink.</summary>
public class HandleAppsflyer : Singleton<HandleAppsflyer>
{
    /// <summary>Sends the named in-app event with no parameters.</summary>
    public void LogEventWithName(string name)
    {
        Debug.Log("AF EVENT : " + name);
        AnalyticsLog.Current.Log(AnalyticsLog.AttributionSource, name);
    }

    /// <summary>Reports one impression's revenue, attributed to the ad mediation service, with extra string parameters.</summary>
    public void LogAdRevenue(string network, double revenue, string currency, IReadOnlyDictionary<string, string>? parameters)
    {
        var list = new List<Parameter>
        {
            new("mediation_network", RevalueInfor.MEDIATION_SDK),
            new("monetization_network", network ?? string.Empty),
            new("revenue", revenue),
            new("currency", currency ?? string.Empty),
        };
        if (parameters is not null)
        {
            foreach ((string key, string value) in parameters)
                list.Add(new Parameter(key, value));
        }
        AnalyticsLog.Current.Log(AnalyticsLog.AttributionSource, "ad_revenue", list);
        Debug.Log("AF AD REVENUE : " + network + " " + revenue.ToString(CultureInfo.InvariantCulture) + " " + currency);
    }
}
