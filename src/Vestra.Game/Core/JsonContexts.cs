using System.Text.Json;
using System.Text.Json.Serialization;

namespace Vestra.Game.Core;

/// <summary>Reads the balance resources (public fields, resource order kept).</summary>
[JsonSourceGenerationOptions(IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(OrderedDictionary<string, DefNewsChance>))]
[JsonSerializable(typeof(OrderedDictionary<string, DefNewsModifier>))]
[JsonSerializable(typeof(OrderedDictionary<string, DefProduct>))]
[JsonSerializable(typeof(OrderedDictionary<string, DefExchange>))]
[JsonSerializable(typeof(OrderedDictionary<string, DefCountry>))]
internal sealed partial class BalanceJsonContext : JsonSerializerContext;

/// <summary>
/// The save document: public fields as members in declaration order, compact, unknown members
/// ignored, missing members left at their defaults.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, WriteIndented = false)]
[JsonSerializable(typeof(SaveData))]
public sealed partial class SaveJsonContext : JsonSerializerContext;
