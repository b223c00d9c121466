/*
 * Carries the values of one anim line and the place it was read from. The constructor checks
 * nothing, and Items starts empty, so frame runs are added to the list after construction.
 */
namespace Engine.Content.Sprites;

/// <summary>An anim line as written, before the sprite names are checked.</summary>
internal sealed class AnimDef : INamedDefinition
{
    public AnimDef(string name, string file, int line, int column, float fps, bool loop)
    {
        Name = name;
        File = file;
        Line = line;
        Column = column;
        Fps = fps;
        Loop = loop;
    }

    public string Name { get; }
    public string File { get; }
    public int Line { get; }
    public int Column { get; }
    public float Fps { get; }
    public bool Loop { get; }
    public List<AnimItemDef> Items { get; } = new();

    public string Where => $"{File}:{Line}";
}
