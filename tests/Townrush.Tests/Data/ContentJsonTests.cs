/*
 * Compares two ways of reading the same JSON: by the metadata compiled into ContentJson and by
 * plain reflection. Options builds one set of serializer settings for each way, alike except for
 * their resolver chain, and the tests run the same text through both and compare objects or
 * exceptions. The last test covers Resources.AddJsonMetadata, which puts the compiled metadata
 * into a set of options. Order matters throughout, because a resolver chain is asked from front to
 * back and the first resolver that knows a type wins.
 */
using System;
using System.IO;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Townrush.Data;
using Townrush.Engine.Scene;
using Townrush.Tests.Content;
using Townrush.View;

namespace Townrush.Tests.Data;

/// <summary>
/// The readers compiled for the start-up content read exactly what reflection reads: the shipped files give the
/// same objects, and broken text fails at the same place with the same kind of error.
/// </summary>
public sealed class ContentJsonTests
{
    /// <summary>
    /// Copying JSON_OPTIONS keeps its converters and settings, and gives an object that can still
    /// be changed even if the source is already locked by use. The chain is cleared so that the
    /// reflection set cannot inherit a compiled resolver. Reflection goes in last, as the fallback
    /// for types ContentJson does not know.
    /// </summary>
    private static JsonSerializerOptions Options(bool compiled)
    {
        JsonSerializerOptions options = new(Resources.JSON_OPTIONS);
        options.TypeInfoResolverChain.Clear();
        if (compiled)
        {
            options.TypeInfoResolverChain.Add(ContentJson.Default);
        }
        options.TypeInfoResolverChain.Add(new DefaultJsonTypeInfoResolver());
        return options;
    }

    private static readonly JsonSerializerOptions REFLECTION = Options(compiled: false);
    private static readonly JsonSerializerOptions COMPILED = Options(compiled: true);

    public static TheoryData<Type, string> ShippedFiles()
    {
        TheoryData<Type, string> files = new()
        {
            { typeof(UserDB), ContentFiles.DataAsset("UserDB") },
            { typeof(WorldDB), ContentFiles.DataAsset("WorldDB") },
        };
        // Each material file becomes a test case of its own, so new files in that folder are
        // covered without a change here.
        foreach (string material in Directory.GetFiles(Path.Combine(ContentFiles.ROOT, "Materials"), "*.json"))
        {
            files.Add(typeof(MaterialAsset), material);
        }
        return files;
    }

    [Theory]
    [MemberData(nameof(ShippedFiles))]
    public void TheShippedContentReadsTheSameCompiledAsByReflection(Type type, string file)
    {
        // Without this check a type missing from ContentJson would fall through to reflection, and
        // the test would compare reflection with itself and pass.
        Assert.True(COMPILED.TryGetTypeInfo(type, out JsonTypeInfo? info) && info.OriginatingResolver == ContentJson.Default, $"{type.Name} is not compiled");
        string text = File.ReadAllText(file);
        object byReflection = JsonSerializer.Deserialize(text, type, REFLECTION)!;
        object compiled = JsonSerializer.Deserialize(text, type, COMPILED)!;
        // Both written back by reflection: equal text is equal content, field for field.
        Assert.Equal(JsonSerializer.Serialize(byReflection, type, REFLECTION), JsonSerializer.Serialize(compiled, type, REFLECTION));
    }

    /// <summary>
    /// The texts cover an unknown member, a wrong kind of value at several depths, an array in
    /// place of an object and, last, text that breaks off in the middle.
    /// </summary>
    public static TheoryData<Type, string> BrokenTexts => new()
    {
        { typeof(MaterialAsset), """{ "color": "#FF0000", "shiny": true }""" },
        { typeof(MaterialAsset), """{ "color": "#FF0000", "lit": "yes" }""" },
        { typeof(MaterialAsset), """{ "color": 12 }""" },
        { typeof(MaterialAsset), """[ "#FF0000" ]""" },
        { typeof(UserDB), """{ "colorDict": { "BLUE": 3 } }""" },
        { typeof(UserDB), """{ "uiColorDict": { "BLUE": "blue" } }""" },
        { typeof(UserDB), """{ "colorDict": {}, "extra": 1 }""" },
        { typeof(WorldDB), """{ "worldDict": { "w1": { "levels": 5 } } }""" },
        { typeof(WorldDB), """{ "worldDict": [] }""" },
        { typeof(WorldDB), """{ "worldDict": { "w1": """ },
    };

    [Theory]
    [MemberData(nameof(BrokenTexts))]
    public void BrokenTextFailsAtTheSamePlaceCompiledAsByReflection(Type type, string text)
    {
        Exception byReflection = Assert.ThrowsAny<Exception>(() => JsonSerializer.Deserialize(text, type, REFLECTION));
        Exception compiled = Assert.ThrowsAny<Exception>(() => JsonSerializer.Deserialize(text, type, COMPILED));
        Assert.Equal(byReflection.GetType(), compiled.GetType());
        // Path exists on JsonException alone. For another exception type both sides give null
        // here, and the type and message comparisons decide.
        Assert.Equal((byReflection as JsonException)?.Path, (compiled as JsonException)?.Path);
        Assert.Equal(byReflection.Message, compiled.Message);
    }

    /// <summary>
    /// Adding the same resolver twice must leave two entries, the compiled one and reflection.
    /// WorldDB resolving to ContentJson shows that it stands ahead of reflection, which could read
    /// the type as well.
    /// </summary>
    [Fact]
    public void CompiledReadersGoFirstAndOnlyBeforeTheOptionsAreUsed()
    {
        JsonSerializerOptions fresh = new() { IncludeFields = true };
        Resources.AddJsonMetadata(fresh, ContentJson.Default);
        Resources.AddJsonMetadata(fresh, ContentJson.Default);
        Assert.Equal(2, fresh.TypeInfoResolverChain.Count);
        Assert.Same(ContentJson.Default, fresh.GetTypeInfo(typeof(WorldDB)).OriginatingResolver);
        // Types it does not know are read by reflection, as before.
        Assert.IsType<DefaultJsonTypeInfoResolver>(fresh.GetTypeInfo(typeof(CountryData)).OriginatingResolver);

        JsonSerializerOptions used = new() { IncludeFields = true };
        // The first serialization locks the options. Adding metadata afterwards is expected to
        // change nothing and throw nothing, so WorldDB is still read by reflection.
        JsonSerializer.Serialize(1, used);
        Resources.AddJsonMetadata(used, ContentJson.Default);
        Assert.IsType<DefaultJsonTypeInfoResolver>(used.GetTypeInfo(typeof(WorldDB)).OriginatingResolver);
    }
}
