using System.Collections;
using System.Text;

namespace Engine.Content;

/// <summary>
/// Collects every problem a loader finds, in the order found. Loaders keep going after an
/// error so one pass reports everything wrong with a file.
/// </summary>
public sealed class ContentErrorList : IReadOnlyList<ContentError>
{
    private readonly List<ContentError> _errors = new();
    private readonly List<ContentError> _warnings = new();

    public int Count => _errors.Count;

    public bool HasErrors => _errors.Count > 0;

    public ContentError this[int index] => _errors[index];

    /// <summary>How many problems of one file a report shows before it gives only their count.</summary>
    public const int Shown = 10;

    /// <summary>Writes the first <see cref="Shown"/> problems, one a line, then how many more there are, so a file
    /// of a million bad lines makes a short report.</summary>
    public void WriteFirst(TextWriter to, string file)
    {
        for (int i = 0; i < _errors.Count && i < Shown; i++) to.WriteLine(_errors[i].ToString());
        if (_errors.Count > Shown) to.WriteLine($"{file}: {_errors.Count - Shown} more problem(s) not shown; {_errors.Count} in all.");
    }

    public void Add(ContentError error)
    {
        ArgumentNullException.ThrowIfNull(error);
        _errors.Add(error);
    }

    public void Add(string file, int line, int column, string message) =>
        _errors.Add(new ContentError(file, line, column, message));

    /// <summary>What still works but should change (an old name of a field), in the order found; not an error.</summary>
    public IReadOnlyList<ContentError> Warnings => _warnings;

    public void Warn(string file, int line, int column, string message) =>
        _warnings.Add(new ContentError(file, line, column, message));

    /// <summary>Adds another list's errors and its warnings.</summary>
    public void AddRange(ContentErrorList other)
    {
        ArgumentNullException.ThrowIfNull(other);
        _errors.AddRange(other._errors);
        _warnings.AddRange(other._warnings);
    }

    public void AddRange(IEnumerable<ContentError> errors)
    {
        ArgumentNullException.ThrowIfNull(errors);
        foreach (ContentError e in errors)
        {
            Add(e);
        }
    }

    public List<ContentError>.Enumerator GetEnumerator() => _errors.GetEnumerator();

    IEnumerator<ContentError> IEnumerable<ContentError>.GetEnumerator() => _errors.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _errors.GetEnumerator();

    /// <summary>One error per line, "file:line:col: message".</summary>
    public override string ToString()
    {
        if (_errors.Count == 0)
        {
            return "no errors";
        }

        var sb = new StringBuilder();
        for (int i = 0; i < _errors.Count; i++)
        {
            if (i > 0)
            {
                sb.Append('\n');
            }

            sb.Append(_errors[i].ToString());
        }

        return sb.ToString();
    }
}
