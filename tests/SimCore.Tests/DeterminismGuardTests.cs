/*
 * Scans the C# sources of the simulation projects line by line and fails with a list of the lines
 * that use floating point. Each line loses its comment and string contents before the pattern is
 * applied, so prose and messages don't count. The folders are found from the repository root,
 * which is searched for upwards from the test binaries.
 */
using System.Text.RegularExpressions;

namespace SimCore.Tests;

/// <summary>
/// The banned-API analyzer stops floating-point maths, clocks and System.Random in the simulation projects,
/// but not a bare <c>float</c> or <c>double</c> declaration. This scan closes that gap.
/// </summary>
public class DeterminismGuardTests
{
    /// <summary>
    /// In 1.5m there is no word boundary between 5 and m, so a decimal literal does not match,
    /// while 1.5f and 1.5 do.
    /// </summary>
    private static readonly Regex FloatingPoint = new(@"\b(float|double|Half)\b|\d\.\d+[fFdD]?\b(?<!m)", RegexOptions.Compiled);

    [Theory]
    [InlineData("src/SimCore")]
    [InlineData("src/SimCore.Grid")]
    [InlineData("src/Rts.Simulation")]
    public void SimulationSourcesDeclareNoFloatingPoint(string folder)
    {
        string root = FindRepositoryRoot();
        // Collected first, so that one failure shows all offending lines, each listed once.
        var offenders = new List<string>();
        foreach (string file in Directory.EnumerateFiles(Path.Combine(root, folder), "*.cs", SearchOption.AllDirectories))
        {
            if (file.Contains("/obj/", StringComparison.Ordinal) || file.Contains("/bin/", StringComparison.Ordinal))
                continue;
            string[] lines = File.ReadAllLines(file);
            for (int i = 0; i < lines.Length; i++)
            {
                string code = StripCommentsAndStrings(lines[i]);
                var match = FloatingPoint.Match(code);
                if (match.Success && !IsDecimalLiteral(code, match))
                    offenders.Add($"{Path.GetRelativePath(root, file)}:{i + 1}: {lines[i].Trim()}");
            }
        }

        Assert.True(offenders.Count == 0, "floating point in the simulation:\n" + string.Join('\n', offenders));
    }

    private static bool IsDecimalLiteral(string code, Match match)
    {
        if (match.Value.Length > 0 && char.IsDigit(match.Value[0]))
        {
            int end = match.Index + match.Length;
            return end < code.Length && (code[end] == 'm' || code[end] == 'M');
        }

        return false;
    }

    private static string StripCommentsAndStrings(string line)
    {
        int comment = line.IndexOf("//", StringComparison.Ordinal);
        if (comment >= 0)
            line = line[..comment];
        // A backslash is consumed together with the character after it, so an escaped quote does
        // not end the string early.
        return Regex.Replace(line, "\"(\\\\.|[^\"\\\\])*\"", "\"\"");
    }

    internal static string FindRepositoryRoot()
    {
        string? dir = AppContext.BaseDirectory;
        // GetDirectoryName returns null above the drive root, which ends the loop and leads to the
        // exception.
        while (dir != null && !File.Exists(Path.Combine(dir, "Slimefront.sln")))
            dir = Path.GetDirectoryName(dir);
        return dir ?? throw new InvalidOperationException("repository root not found");
    }
}
