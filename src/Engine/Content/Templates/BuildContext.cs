using Engine.Content.Catalogue;
using Engine.Core;
using Engine.Drawing;

namespace Engine.Content.Templates;

/// <summary>Everything a template or level needs while it is being built: assets to point at, the layer names,
/// the behaviour types, the other templates, and where to report problems.</summary>
internal sealed class BuildContext
{
    public BuildContext(ArtAssets art, LayerTable layers, BehaviourTypes types, IReadOnlyDictionary<string, AnimatorController> animators, ContentErrorList errors)
    {
        Art = art; Layers = layers; Types = types; Animators = animators; Errors = errors;
        Templates = new TemplateLibrary(this);
        Values = new ValueConverter(this);
        Entities = new EntityReader(this);
    }

    public ArtAssets Art { get; }
    public LayerTable Layers { get; }
    public BehaviourTypes Types { get; }
    public IReadOnlyDictionary<string, AnimatorController> Animators { get; }
    /// <summary>Where problems go; a level built after the load points it at that level's own list while it builds.</summary>
    public ContentErrorList Errors { get; set; }
    public TemplateLibrary Templates { get; }
    public ValueConverter Values { get; }
    public EntityReader Entities { get; }

    public void Error(string file, JNode at, string message) => Errors.Add(file, at.Line, at.Column, message);
    public void Error(string file, JMember at, string message) => Errors.Add(file, at.Line, at.Column, message);
    public void Warn(string file, JNode at, string message) => Errors.Warn(file, at.Line, at.Column, message);
    public void Warn(string file, JMember at, string message) => Errors.Warn(file, at.Line, at.Column, message);

    public string KnownLayers()
    {
        var names = new List<string>();
        for (int i = 0; i < 32; i++) if (Layers.NameOf(i) is { } n) names.Add($"{n} ({i})");
        return string.Join(", ", names);
    }

    /// <summary>The layer index for a name, or -1 after reporting it.</summary>
    public int Layer(string file, JNode node)
    {
        if (!node.IsString)
        {
            Error(file, node, $"a layer is a layer name, got {node.Describe()}");
            return -1;
        }

        int index = Layers.IndexOf(node.Text);
        if (index < 0) Error(file, node, $"unknown layer '{node.Text}' (layers: {KnownLayers()})");
        return index;
    }
}
