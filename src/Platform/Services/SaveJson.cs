using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace CardRunner.Platform;

/// <summary>
/// The JSON shapes of the values the save store takes, made at compile time: the native build has no reflection to
/// work them out at run time. The store knows these; a game adds its own records with <see cref="JsonSaveStore.AddTypes"/>.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals)]
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(long))]
[JsonSerializable(typeof(bool))]
[JsonSerializable(typeof(float))]
[JsonSerializable(typeof(double))]
[JsonSerializable(typeof(string))]
[JsonSerializable(typeof(List<int>))]
[JsonSerializable(typeof(List<long>))]
[JsonSerializable(typeof(List<bool>))]
[JsonSerializable(typeof(List<float>))]
[JsonSerializable(typeof(List<double>))]
[JsonSerializable(typeof(List<string>))]
[JsonSerializable(typeof(List<List<int>>))]
[JsonSerializable(typeof(JsonNode))]
[JsonSerializable(typeof(JsonObject))]
[JsonSerializable(typeof(JsonArray))]
[JsonSerializable(typeof(JsonElement))]
internal sealed partial class SaveJson : JsonSerializerContext;

/// <summary>The store's own shapes, then every set of shapes a game added, asked in that order.</summary>
internal sealed class SaveTypeResolver : IJsonTypeInfoResolver
{
    readonly object _sync = new();
    IJsonTypeInfoResolver[] _resolvers = [SaveJson.Default];

    public void Add(IJsonTypeInfoResolver resolver)
    {
        lock (_sync)
        {
            if (Array.IndexOf(_resolvers, resolver) < 0) _resolvers = [.. _resolvers, resolver];
        }
    }

    public JsonTypeInfo? GetTypeInfo(Type type, JsonSerializerOptions options)
    {
        foreach (var resolver in Volatile.Read(ref _resolvers))
            if (resolver.GetTypeInfo(type, options) is { } info) return info;
        return null;
    }
}
