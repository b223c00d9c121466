using System.Diagnostics;
using System.Globalization;
using System.Text;
using Engine.Storage;

namespace StoreCrash;

/// <summary>What a run of kills during file saves found.</summary>
public sealed record SaveReport(int Cycles, long Acknowledged, int Broken, int Behind, int KilledMidSave, IReadOnlyList<string> Problems)
{
    public bool Sound => Broken == 0 && Behind == 0 && Problems.Count == 0;

    public override string ToString() =>
        $"{Cycles} kill -9 cycles: {Acknowledged} acknowledged saves, {KilledMidSave} kills left a half-written temporary file, " +
        $"{Broken} left a broken file, {Behind} lost an acknowledged save" + (Problems.Count == 0 ? "" : "\n" + string.Join("\n", Problems));
}

/// <summary>
/// Kills a child process that saves one file over and over with <see cref="AtomicFile"/> (as the editor saves a level),
/// and checks after each kill that the file is one whole save, the last acknowledged one or the one after it.
/// </summary>
public static class SaveCycles
{
    const string FileName = "level.json";
    const int Filler = 256 * 1024; // big enough that a kill often lands inside a write

    /// <summary>The text of save number <paramref name="n"/>: its number at both ends and a body made from it.</summary>
    public static string Text(long n)
    {
        var sb = new StringBuilder(Filler + 64);
        sb.Append("// save ").Append(n).Append('\n');
        char c = (char)('a' + n % 26);
        sb.Append(c, Filler).Append('\n');
        sb.Append("// end ").Append(n).Append('\n');
        return sb.ToString();
    }

    /// <summary>The child: save for ever, one acknowledged save per line on stdout.</summary>
    public static int Save(string folder)
    {
        string path = Path.Combine(folder, FileName);
        long n = File.Exists(path) ? Number(File.ReadAllText(path)) ?? 0 : 0;
        while (true)
        {
            n++;
            AtomicFile.WriteAllText(path, Text(n));
            Console.Out.WriteLine(n.ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
        }
    }

    /// <summary>The number of a whole save, or null when the text is not one.</summary>
    public static long? Number(string text)
    {
        int first = text.IndexOf('\n');
        if (first < 0 || !text.StartsWith("// save ", StringComparison.Ordinal)) return null;
        if (!long.TryParse(text.AsSpan(8, first - 8), NumberStyles.None, CultureInfo.InvariantCulture, out long n)) return null;
        return text == Text(n) ? n : null;
    }

    public static SaveReport Run(int cycles, string folder, int seed)
    {
        Directory.CreateDirectory(folder);
        var rng = new Random(seed);
        var problems = new List<string>();
        long lastAck = 0, acknowledged = 0;
        int broken = 0, behind = 0, midSave = 0;
        string path = Path.Combine(folder, FileName);
        for (int cycle = 1; cycle <= cycles; cycle++)
        {
            long before = lastAck;
            if (!KillOnce(folder, rng, ref lastAck, out string? problem))
            {
                problems.Add($"cycle {cycle}: {problem}");
                break;
            }

            acknowledged += lastAck - before;
            if (File.Exists(path + AtomicFile.TempSuffix)) midSave++;
            long? onDisk = File.Exists(path) ? Number(File.ReadAllText(path)) : null;
            if (onDisk == null) { broken++; problems.Add($"cycle {cycle}: the file is not one whole save"); continue; }
            if (onDisk < lastAck) { behind++; problems.Add($"cycle {cycle}: acknowledged save {lastAck}, the file holds {onDisk}"); }
            else if (onDisk > lastAck + 1) problems.Add($"cycle {cycle}: acknowledged save {lastAck}, the file holds {onDisk}");
            lastAck = onDisk.Value;
        }

        return new SaveReport(cycles, acknowledged, broken, behind, midSave, problems);
    }

    static bool KillOnce(string folder, Random rng, ref long lastAck, out string? problem)
    {
        int wanted = rng.Next(1, 20);
        int sliver = rng.Next(0, 2000); // up to 2 ms: often mid-save
        var o = ChildKill.Run(CrashCycles.ChildStart("save", folder), wanted, sliver, IsNumber, "saves");
        if (o.LastAck != null) lastAck = long.Parse(o.LastAck, CultureInfo.InvariantCulture);
        problem = o.Problem;
        return problem == null;
    }

    static bool IsNumber(string line) => long.TryParse(line, NumberStyles.None, CultureInfo.InvariantCulture, out _);
}
