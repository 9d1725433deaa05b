using System.Text.Json;
using System.Text.Json.Serialization;
using Townrush.View;

namespace Townrush.Data;

/// <summary>
/// Readers compiled at build time for the content read before the first frame (the colour materials and the two
/// data assets), with the settings of <see cref="Engine.Scene.Resources.JSON_OPTIONS"/>; every other type is read
/// by reflection. Reflection builds its readers at run time, which cost about 20 ms of the start. Metadata only: the
/// writers' fast path would encode every property name when the context is first touched, a few milliseconds of the
/// start for writing that never happens.
/// </summary>
[JsonSourceGenerationOptions(GenerationMode = JsonSourceGenerationMode.Metadata, IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(MaterialAsset))]
[JsonSerializable(typeof(UserDB))]
[JsonSerializable(typeof(WorldDB))]
internal sealed partial class ContentJson : JsonSerializerContext
{
}
