using System.Text.Json;

namespace Silverback.Game.Tests.Progression;

/// <summary>The whole save record as JSON, fields included, so two records compare field by field in one assertion.</summary>
internal static class RecordJson
{
    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

    public static string Of(GameData? data) => JsonSerializer.Serialize(data, Options);
}
