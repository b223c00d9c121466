using BenchmarkDotNet.Attributes;
using Engine.Content;
using Engine.Content.Catalogue;
using Engine.Content.Templates;
using Engine.Core;

namespace Bench;

/// <summary>
/// Start-up cost of the content folder: reading every file, parsing sprites and packing the atlas, rendering
/// every sound and score, then animators, templates and levels. "Without audio" leaves the sample rendering
/// out to show what the rest costs; "files in memory" leaves the disk out too.
/// </summary>
[MemoryDiagnoser]
public class ContentLoadBench
{
    private string _root = "";
    private BehaviourTypes _types = null!;
    private ContentSource _source = null!;

    [GlobalSetup]
    public void Setup()
    {
        _root = ContentFolder.Find();
        _types = BehaviourTypes.From(typeof(Behaviour).Assembly, System.Reflection.Assembly.Load("Game"));
        _source = ContentSource.FromFolder(_root, new ContentErrorList());
        ContentCatalogue.Load(_root, _types, new LayerTable(), out var errors);
        if (errors.Count > 0) throw new InvalidOperationException("content has errors:\n" + errors);
    }

    [Benchmark(Baseline = true, Description = "Load content/ (everything)")]
    public ContentCatalogue LoadAll() => ContentCatalogue.Load(_root, _types, new LayerTable(), out _);

    [Benchmark(Description = "Load files in memory")]
    public ContentCatalogue LoadFromMemory() => ContentCatalogue.Load(_source, _types, new LayerTable(), out _);
}
