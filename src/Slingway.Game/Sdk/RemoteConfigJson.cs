/*
 * Tests whether fetched text parses as a JSON object, so the plug-in base caches only text the
 * provider can store.
 */
using System.Text.Json;

namespace Slingway.Game.Sdk;

internal static class RemoteConfigJson
{
    public static bool IsObject(string json)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            return document.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
