using System.Collections;
using System.Text;

namespace Engine.Content;

/// <summary>
/// Collects every problem a loader finds, in the order found. Loaders keep going after an
/// error so one pass reports everything wrong with a file.
/// </summary>
public sealed class ContentErrorList : IReadOnlyList<ContentError>
{
    private readonly List<ContentError> errors = new();
    private readonly List<ContentError> warnings = new();

    public int Count => errors.Count;

    public bool HasErrors => errors.Count > 0;

    public ContentError this[int index] => errors[index];

    /// <summary>How many problems of one file a report shows before it gives only their count.</summary>
    public const int Shown = 10;

    /// <summary>Writes the first <see cref="Shown"/> problems, one a line, then how many more there are, so a file
    /// of a million bad lines makes a short report.</summary>
    public void WriteFirst(TextWriter to, string file)
    {
        for (int i = 0; i < errors.Count && i < Shown; i++) to.WriteLine(errors[i].ToString());
        if (errors.Count > Shown) to.WriteLine($"{file}: {errors.Count - Shown} more problem(s) not shown; {errors.Count} in all.");
    }

    public void Add(ContentError error)
    {
        ArgumentNullException.ThrowIfNull(error);
        errors.Add(error);
    }

    public void Add(string file, int line, int column, string message) =>
        errors.Add(new ContentError(file, line, column, message));

    /// <summary>What still works but should change (an old name of a field), in the order found; not an error.</summary>
    public IReadOnlyList<ContentError> Warnings => warnings;

    public void Warn(string file, int line, int column, string message) =>
        warnings.Add(new ContentError(file, line, column, message));

    /// <summary>Adds another list's errors and its warnings.</summary>
    public void AddRange(ContentErrorList other)
    {
        ArgumentNullException.ThrowIfNull(other);
        errors.AddRange(other.errors);
        warnings.AddRange(other.warnings);
    }

    public void AddRange(IEnumerable<ContentError> errors)
    {
        ArgumentNullException.ThrowIfNull(errors);
        foreach (ContentError e in errors)
        {
            Add(e);
        }
    }

    public List<ContentError>.Enumerator GetEnumerator() => errors.GetEnumerator();

    IEnumerator<ContentError> IEnumerable<ContentError>.GetEnumerator() => errors.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => errors.GetEnumerator();

    /// <summary>One error per line, "file:line:col: message".</summary>
    public override string ToString()
    {
        if (errors.Count == 0)
        {
            return "no errors";
        }

        var sb = new StringBuilder();
        for (int i = 0; i < errors.Count; i++)
        {
            if (i > 0)
            {
                sb.Append('\n');
            }

            sb.Append(errors[i].ToString());
        }

        return sb.ToString();
    }
}
