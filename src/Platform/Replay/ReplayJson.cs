using System.Text.Json.Serialization;

namespace OrbLegion.Platform;

/// <summary>A stored key's JSON string in a replay, written and read by generated code, which a trimmed build keeps whole.</summary>
[JsonSerializable(typeof(string))]
internal sealed partial class ReplayJson : JsonSerializerContext;
