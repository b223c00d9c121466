using BenchmarkDotNet.Attributes;
using Engine.Content;
using Engine.Content.Catalogue;
using Engine.Content.Templates;
using Engine.Core;
using Game.Core;

namespace Bench;

/// <summary>
/// Start-up cost of the content folder: reading every file, parsing sprites and packing the atlas, reading every
/// sound and score, then animators and templates. Levels are built when first played and sounds rendered when
/// first heard (or by a worker after the first frame), so the load proper leaves them out; "every level built"
/// and "every sound made" add them, the last one being everything the folder holds, made. "Files in memory"
/// leaves the disk out.
/// </summary>
[MemoryDiagnoser]
public class ContentLoadBench
{
    private string root = "";
    private BehaviourTypes types = null!;
    private ContentSource source = null!;

    [GlobalSetup]
    public void Setup()
    {
        root = ContentFolder.Find();
        types = BehaviourTypes.From(typeof(Behaviour).Assembly, System.Reflection.Assembly.Load("Game"));
        source = ContentSource.FromFolder(root, new ContentErrorList());
        var c = ContentCatalogue.Load(root, types, new LayerTable(), out var errors, GameContent.Rules);
        c.BuildAllLevels(errors);
        if (errors.Count > 0) throw new InvalidOperationException("content has errors:\n" + errors);
    }

    [Benchmark(Baseline = true, Description = "Load content/")]
    public ContentCatalogue LoadAll() => ContentCatalogue.Load(root, types, new LayerTable(), out _, GameContent.Rules);

    [Benchmark(Description = "Load content/, every level built")]
    public ContentCatalogue LoadAndBuildLevels()
    {
        var c = ContentCatalogue.Load(root, types, new LayerTable(), out var errors, GameContent.Rules);
        c.BuildAllLevels(errors);
        return c;
    }

    [Benchmark(Description = "Load content/, every level built, every sound made")]
    public ContentCatalogue LoadAndMakeEverything()
    {
        var c = LoadAndBuildLevels();
        c.Art.PrepareAudio();
        return c;
    }

    [Benchmark(Description = "Load files in memory")]
    public ContentCatalogue LoadFromMemory() => ContentCatalogue.Load(source, types, new LayerTable(), out _, GameContent.Rules);
}
