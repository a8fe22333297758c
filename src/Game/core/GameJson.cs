using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;
using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>The JSON shapes of the game's saved records, made at compile time (the native build has no reflection for them).</summary>
[JsonSourceGenerationOptions(IncludeFields = true, NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals)]
[JsonSerializable(typeof(List<CardDB>))]
[JsonSerializable(typeof(List<OpponentCardDB>))]
[JsonSerializable(typeof(List<SlotState>))]
internal sealed partial class GameSaveJson : JsonSerializerContext
{
    // Before any game code saves or loads: the store learns the game's records as soon as this library is loaded.
    [ModuleInitializer]
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2255", Justification = "The save store is shared by the game's whole library; it must know the records before the first scene saves.")]
    internal static void Register() => JsonSaveStore.AddTypes(Default);
}
