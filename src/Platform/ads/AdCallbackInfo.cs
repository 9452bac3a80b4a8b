using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace PlatformStandIns.Ads;

/// <summary>
/// The SDK's description of the ad behind an event: the placement, the format and the ad source (the
/// network and unit that filled it, with its price). Written as JSON the way the SDK hands it over.
/// </summary>
public sealed record AdCallbackInfo(
    string PlacementId,
    string AdFormat,
    string AdSourceId,
    string NetworkName,
    int NetworkFirmId,
    double Ecpm,
    string Currency = "USD")
{
    static readonly JsonSerializerOptions Compact = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>The whole callback information as one JSON object.</summary>
    public string ToJson() => new JsonObject
    {
        ["placement_id"] = PlacementId,
        ["adunit_format"] = AdFormat,
        ["adsource_id"] = AdSourceId,
        ["network_firm_id"] = NetworkFirmId,
        ["network_name"] = NetworkName,
        ["ecpm"] = Ecpm,
        ["currency"] = Currency,
    }.ToJsonString(Compact);

    /// <summary>Only the ad-source part, as one JSON object.</summary>
    public string AdSourceToJson() => new JsonObject
    {
        ["adsource_id"] = AdSourceId,
        ["network_firm_id"] = NetworkFirmId,
        ["network_name"] = NetworkName,
        ["ecpm"] = Ecpm,
    }.ToJsonString(Compact);
}
