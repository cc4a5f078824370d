using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Rts.SaveGen;

namespace Rts.Simulation.Tests.Save;

/// <summary>
/// The save generator run on the game's own declarations of a unit part: a member added to the part with one
/// declaration is a member of the unit's save record, is copied into it and back, is added to the part's hash in its
/// place and is written and read by the mission file; and declarations that can't make a file are refused.
/// </summary>
public class SaveGeneratorTests
{
    private static string Source(string file) => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "SaveGen", file));

    // The generator's sources and faults for the game's declarations of the healing part with the line added after
    // its regeneration; in the game's assembly, which writes the mission file, or in a kernel's, which does not.
    private static (Dictionary<string, string> Sources, ImmutableArray<Diagnostic> Faults) Run(string added, bool game = true)
    {
        string healing = Source("UnitHealing.cs").Replace("    public int RegenMilli;", "    public int RegenMilli;\n" + added, StringComparison.Ordinal);
        Assert.Contains(added, healing, StringComparison.Ordinal);
        string shared = "global using System;\nglobal using System.Collections.Generic;\nglobal using SimCore.Saving;\n" + Definitions +
                        (game ? "namespace Rts.Simulation.Save { internal static partial class MissionFileWriter { } public static class Snapshots { } }" : string.Empty);
        var trees = new[] { shared, Source("SavedAttributes.cs"), Source("SaveRecordAttribute.cs"), Source("UnitSave.cs"), Source("IUnitPart.cs"), healing }
            .Select(text => CSharpSyntaxTree.ParseText(text, new CSharpParseOptions(LanguageVersion.Latest)));
        var references = new[] { typeof(object), typeof(Attribute), typeof(List<>) }
            .Select(t => MetadataReference.CreateFromFile(t.Assembly.Location));
        var compilation = CSharpCompilation.Create("Example", trees, references, new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary));
        GeneratorDriver driver = CSharpGeneratorDriver.Create(new SaveGenerator()).RunGenerators(compilation);
        GeneratorRunResult result = driver.GetRunResult().Results.Single();
        return (result.GeneratedSources.ToDictionary(s => s.HintName, s => s.SourceText.ToString()), result.Diagnostics);
    }

    [Fact]
    public void OneDeclarationOfANewMemberMakesItsRecordMemberItsCopiesItsHashAndItsFileMember()
    {
        var (sources, faults) = Run("    [Saved(60, Hash = 4)]\n    public int ExampleMilli = 7;");

        Assert.Empty(faults);
        Assert.Contains("    public int ExampleMilli;", sources["Rts.Simulation.Save.UnitSave.Members.g.cs"], StringComparison.Ordinal);
        string part = sources["Rts.Simulation.Entities.UnitHealing.Saved.g.cs"];
        Assert.Contains("saved.ExampleMilli = ExampleMilli;", part, StringComparison.Ordinal);
        Assert.Contains("ExampleMilli = saved.ExampleMilli;", part, StringComparison.Ordinal);
        // Hashed in its place, after the regeneration.
        Assert.Contains("hasher.Add(RegenMilli);\n        hasher.Add(ExampleMilli);\n    }", part.ReplaceLineEndings("\n"), StringComparison.Ordinal);
        string file = sources["MissionFile.Records.g.cs"];
        Assert.Contains("writer.WriteNumber(Names.ExampleMilli, record.ExampleMilli);", file, StringComparison.Ordinal);
        Assert.Contains("case 12 when Is(name, \"ExampleMilli\"): record.ExampleMilli = Int(ref reader); break;", file, StringComparison.Ordinal);
    }

    // A list or set of plain values is copied item by item both ways, so the record shares nothing with its owner,
    // and hashed as its count and then each item.
    [Fact]
    public void OneDeclarationOfAListOfValuesCopiesItItemByItemAndHashesItsCountAndItems()
    {
        var (sources, faults) = Run("    [Saved(60, Hash = 4)]\n    public List<int> ExampleIds = new();");

        Assert.Empty(faults);
        Assert.Contains("List<int> ExampleIds = new();", sources["Rts.Simulation.Save.UnitSave.Members.g.cs"], StringComparison.Ordinal);
        string part = sources["Rts.Simulation.Entities.UnitHealing.Saved.g.cs"].ReplaceLineEndings("\n");
        Assert.Contains("(saved.ExampleIds ??= new()).Clear();\n        saved.ExampleIds.AddRange(ExampleIds);", part, StringComparison.Ordinal);
        Assert.Contains("ExampleIds.Clear();\n        foreach (var item in saved.ExampleIds ?? [])\n            ExampleIds.Add(item);", part, StringComparison.Ordinal);
        Assert.Contains("hasher.Add(RegenMilli);\n        hasher.Add(ExampleIds.Count);\n        foreach (var item in ExampleIds)\n        {\n            hasher.Add(item);\n        }\n    }", part, StringComparison.Ordinal);
        string file = sources["MissionFile.Records.g.cs"];
        Assert.Contains("WriteNumbers(writer, Names.ExampleIds, record.ExampleIds);", file, StringComparison.Ordinal);
        Assert.Contains("record.ExampleIds = Ints(ref reader);", file, StringComparison.Ordinal);
    }

    // A map saved as records names the record's members for its keys and values: it is copied entry by entry into a
    // new list, put back without missing entries and beyond the most the owner keeps, and hashed as its count and
    // then each key and value.
    [Fact]
    public void OneDeclarationOfAMapSavesItsEntriesAsRecordsPutsThemBackWithTheLoadsChecksAndHashesThem()
    {
        var (sources, faults) = Run(Mark + "    [Saved(60, Record = typeof(List<Mark>), Key = nameof(Mark.Id), Value = nameof(Mark.Ticks), Max = \"4\", Hash = 4)]\n" +
                                    "    public readonly Dictionary<int, int> Marks = new();");

        Assert.Empty(faults);
        const string record = "global::Rts.Simulation.Entities.UnitHealing.Mark";
        Assert.Contains("List<" + record + "> Marks = new();", sources["Rts.Simulation.Save.UnitSave.Members.g.cs"], StringComparison.Ordinal);
        string part = sources["Rts.Simulation.Entities.UnitHealing.Saved.g.cs"].ReplaceLineEndings("\n");
        Assert.Contains("saved.Marks = new global::System.Collections.Generic.List<" + record + ">(Marks.Count);\n        foreach (var entry in Marks)\n" +
                        "            saved.Marks.Add(new " + record + " { Id = entry.Key, Ticks = entry.Value });", part, StringComparison.Ordinal);
        Assert.Contains("Marks.Clear();\n        if (saved.Marks != null)\n        {\n            foreach (var entry in saved.Marks)\n            {\n" +
                        "                if (entry != null && Marks.Count < 4)\n                    Marks[entry.Id] = entry.Ticks;\n            }\n        }", part, StringComparison.Ordinal);
        Assert.Contains("hasher.Add(RegenMilli);\n        hasher.Add(Marks.Count);\n        foreach (var entry in Marks)\n        {\n" +
                        "            hasher.Add(entry.Key);\n            hasher.Add(entry.Value);\n        }\n    }", part, StringComparison.Ordinal);
        Assert.Contains("WriteRecords(writer, Names.Marks, record.Marks, Write);", sources["MissionFile.Records.g.cs"], StringComparison.Ordinal);
    }

    // A load's check on a value is part of its declaration and of the putting back made from it: a least value, a
    // counter checked before anything is rebuilt, a value that stands for none, and an array whose length must match
    // another's, put back after it.
    [Theory]
    [InlineData("    [Saved(60, Min = 1)]\n    public int ExampleScale;", "ExampleScale = global::System.Math.Max(1, saved.ExampleScale);")]
    [InlineData("    [Saved(60, Counter = true)]\n    public int ExampleNextId;",
        "CheckCounters(global::Rts.Simulation.Save.UnitSave saved)\n    {\n        global::Rts.Simulation.Save.Snapshots.CheckCounter(\"ExampleNextId\", saved.ExampleNextId);\n    }")]
    [InlineData("    [Saved(60, NoneAs = 100)]\n    public int ExamplePercent = 100;", "ExamplePercent = saved.ExamplePercent <= 0 ? 100 : saved.ExamplePercent;")]
    [InlineData("    [Saved(60)]\n    public int[] ExampleTicks = [];\n    [Saved(61, SameLength = nameof(ExampleTicks))]\n    public long[] ExampleGold = [];",
        "ExampleTicks = saved.ExampleTicks == null ? [] : (int[])saved.ExampleTicks.Clone();\n" +
        "        ExampleGold = saved.ExampleGold != null && saved.ExampleGold.Length == ExampleTicks.Length\n" +
        "            ? (long[])saved.ExampleGold.Clone()\n            : new long[ExampleTicks.Length];")]
    public void ALoadCheckDeclaredOnAMemberIsMadeIntoItsRestore(string added, string restore)
    {
        var (sources, faults) = Run(added);

        Assert.Empty(faults);
        Assert.Contains(restore, sources["Rts.Simulation.Entities.UnitHealing.Saved.g.cs"].ReplaceLineEndings("\n"), StringComparison.Ordinal);
    }

    // An owner of saved state in a record of its own is saved as that record: one it may lack as none, a list of
    // them into the records the last capture left, which its owner alone can make back into items.
    [Fact]
    public void OneDeclarationOfAnOwnerInARecordOfItsOwnCopiesItThroughThatRecord()
    {
        var (sources, faults) = Run("    [SaveRecord]\n    public sealed partial class GaugeSave\n    {\n    }\n" +
                                    "    [SavedIn(typeof(GaugeSave), Lookups = false)]\n    public sealed partial class Gauge\n    {\n        [Saved(0, Hash = 0)]\n        public int Level;\n    }\n" +
                                    "    [Saved(60, Hash = 4)]\n    public Gauge? Dial;\n    [Saved(61)]\n    public List<Gauge> Dials = new();");

        Assert.Empty(faults);
        const string record = "global::Rts.Simulation.Entities.UnitHealing.GaugeSave";
        string members = sources["Rts.Simulation.Save.UnitSave.Members.g.cs"];
        Assert.Contains("public " + record + "? Dial;", members, StringComparison.Ordinal);
        Assert.Contains("public global::System.Collections.Generic.List<" + record + "> Dials = new();", members, StringComparison.Ordinal);
        string part = sources["Rts.Simulation.Entities.UnitHealing.Saved.g.cs"].ReplaceLineEndings("\n");
        Assert.Contains("if (Dial == null)\n            saved.Dial = null;\n        else\n            Dial.CaptureSaved(saved.Dial ??= new " + record + "());", part, StringComparison.Ordinal);
        Assert.Contains("Snapshots.CaptureAll(Dials, saved.Dials ??= new(), static (item, record) => item.CaptureSaved(record));", part, StringComparison.Ordinal);
        Assert.Contains("if (Dial != null && saved.Dial != null)\n            Dial.RestoreSaved(saved.Dial);", part, StringComparison.Ordinal);
        Assert.DoesNotContain("Dials.", part[part.IndexOf("IUnitPart.Restore(", StringComparison.Ordinal)..], StringComparison.Ordinal);
        Assert.Contains("hasher.Add(RegenMilli);\n        Dial?.AddToHash(ref hasher);\n    }", part, StringComparison.Ordinal);
    }

    // Definitions of the game data and a table of them, for the sets of definitions.
    private const string Definitions = "namespace SimCore.Data { public abstract class Definition { public string Id = \"\"; } " +
                                       "public sealed class TopicDef : Definition { } public sealed class TopicTable { public List<TopicDef> All = new(); } }\n";

    // A set of definitions is saved as their ids in its table's order and put back through the resolver's look-up:
    // one the owner always has handed to the owner's method, one it may lack made anew or none; hashed as a flag per
    // table entry, or as its count (or none) and its ids.
    [Fact]
    public void OneDeclarationOfASetOfDefinitionsSavesItInItsTablesOrderAndPutsItBackThroughTheLookUp()
    {
        var (sources, faults) = Run("    private readonly SimCore.Data.TopicTable topics = new();\n" +
                                    "    [Saved(60, Name = \"Learned\", Table = \"topics\", Resolve = \"Topic\", Add = \"Learn\", Hash = 4, Flags = true)]\n" +
                                    "    private readonly HashSet<SimCore.Data.TopicDef> learned = new();\n" +
                                    "    [Saved(61, Name = \"Owned\", Table = \"topics\", Resolve = \"TopicOrNone\", Hash = 5)]\n" +
                                    "    private HashSet<SimCore.Data.TopicDef>? owned;");

        Assert.Empty(faults);
        string members = sources["Rts.Simulation.Save.UnitSave.Members.g.cs"];
        Assert.Contains("public global::System.Collections.Generic.List<string> Learned = new();", members, StringComparison.Ordinal);
        Assert.Contains("public global::System.Collections.Generic.List<string>? Owned;", members, StringComparison.Ordinal);
        string part = sources["Rts.Simulation.Entities.UnitHealing.Saved.g.cs"].ReplaceLineEndings("\n");
        Assert.Contains("foreach (var item in topics.All)\n        {\n            if (learned.Contains(item))\n                saved.Learned.Add(item.Id);", part, StringComparison.Ordinal);
        Assert.Contains("if (owned == null)\n            saved.Owned = null;", part, StringComparison.Ordinal);
        Assert.Contains("Snapshots.Listed(saved.Learned, \"Learned\"))\n        {\n            if (resolver.Topic(id) is { } item)\n                Learn(item);", part, StringComparison.Ordinal);
        Assert.Contains("owned = new(global::System.Collections.Generic.ReferenceEqualityComparer.Instance);\n            foreach (string? id in saved.Owned)\n" +
                        "            {\n                if (resolver.TopicOrNone(id) is { } item)\n                    owned.Add(item);", part, StringComparison.Ordinal);
        Assert.Contains("hasher.Add(RegenMilli);\n        foreach (var item in topics.All)\n            hasher.Add(learned.Contains(item));\n" +
                        "        hasher.Add(owned == null ? -1 : owned.Count);", part, StringComparison.Ordinal);
    }

    // Owners made anew on load by their constructors are made from their records before anything is put back, a key
    // given twice refusing the whole record; a counter ends above what they hold, and a member kept only with another
    // is put back after it.
    [Fact]
    public void ListsOfOwnersMadeAnewAreMadeAndCheckedFirstAndTheCountersEndAboveThem()
    {
        var (sources, faults) = Run("    [SaveRecord]\n    public sealed partial class TagSave\n    {\n    }\n" +
                                    "    [SavedIn(typeof(TagSave), Lookups = false, Made = true)]\n    public sealed partial class Tag\n    {\n" +
                                    "        public Tag(int count, int id) { Count = count; Id = id; }\n" +
                                    "        [Saved(0, Hash = 0)]\n        public int Id { get; }\n        [Saved(1)]\n        public int Count { get; }\n    }\n" +
                                    "    [Saved(60, Unique = nameof(Tag.Id), Twice = \"Tag {0} is saved twice.\")]\n    public readonly List<Tag> Tags = new();\n" +
                                    "    [Saved(61, Counter = true, Above = [\"Tags.Id\"])]\n    public int NextTag = 1;\n" +
                                    "    [Saved(62)]\n    public string? Label;\n    [Saved(63, KeptWith = nameof(Label))]\n    public int LabelTicks;");

        Assert.Empty(faults);
        string tag = sources["Rts.Simulation.Entities.Tag.Saved.g.cs"].ReplaceLineEndings("\n");
        Assert.Contains("static Tag? Made(global::Rts.Simulation.Entities.UnitHealing.TagSave saved)\n    {\n        return new Tag(saved.Count, saved.Id);", tag, StringComparison.Ordinal);
        Assert.DoesNotContain("RestoreSaved", tag, StringComparison.Ordinal);
        string part = sources["Rts.Simulation.Entities.UnitHealing.Saved.g.cs"].ReplaceLineEndings("\n");
        int made = part.IndexOf(".Made(record) is { } item)\n                madeTags.Add(item);", StringComparison.Ordinal);
        int unique = part.IndexOf("Snapshots.Unique(madeTags, static item => item.Id, \"Tag {0} is saved twice.\");", StringComparison.Ordinal);
        int first = part.IndexOf("RegenMilli = saved.RegenMilli;", StringComparison.Ordinal);
        Assert.True(made >= 0 && unique > made && first > unique, part);
        Assert.Contains("Tags.Clear();\n        Tags.AddRange(madeTags);", part, StringComparison.Ordinal);
        Assert.Contains("LabelTicks = Label != null ? saved.LabelTicks : default;\n        Restored(saved, resolver);\n" +
                        "        foreach (var item in Tags)\n            NextTag = global::Rts.Simulation.Save.Snapshots.Above(NextTag, item.Id);", part, StringComparison.Ordinal);
    }

    // A kernel's owner, below the game's assembly, is copied and hashed by public members and refuses an unknown
    // value with the kernel's own check; the kernel writes no mission file.
    [Fact]
    public void AKernelsOwnerIsPublicAndRefusesValuesWithTheKernelsCheck()
    {
        var (sources, faults) = Run("    public enum Mode\n    {\n        Off,\n    }\n" +
                                    "    [SaveRecord]\n    public sealed partial class GaugeSave\n    {\n    }\n" +
                                    "    [SavedIn(typeof(GaugeSave), Lookups = false)]\n    public sealed partial class Gauge\n    {\n" +
                                    "        [Saved(0, Hash = 0, Known = \"gauge mode\")]\n        public Mode Mode;\n    }", game: false);

        Assert.Empty(faults);
        string gauge = sources["Rts.Simulation.Entities.Gauge.Saved.g.cs"].ReplaceLineEndings("\n");
        Assert.Contains("public void CaptureSaved(", gauge, StringComparison.Ordinal);
        Assert.Contains("public void RestoreSaved(", gauge, StringComparison.Ordinal);
        Assert.Contains("public void AddToHash(", gauge, StringComparison.Ordinal);
        Assert.Contains("Mode = global::SimCore.Saving.SavedStateException.Known(saved.Mode, \"gauge mode\");", gauge, StringComparison.Ordinal);
        Assert.DoesNotContain("MissionFile.Records.g.cs", sources.Keys);
    }

    private const string Mark = "    [SaveRecord]\n    public sealed class Mark\n    {\n        public int Id;\n        public int Ticks;\n    }\n";

    // A place given twice would write two members in one place of the file or hash them in an order no declaration
    // gives, and a member the file can't hold would be lost: each stops the build.
    [Theory]
    [InlineData("    [Saved(35)]\n    public int Twice;", "SAVE003")]
    [InlineData("    [Saved(61, Hash = 1)]\n    public int HashedTwice;", "SAVE004")]
    [InlineData("    [Saved(61)]\n    public System.Action? Unheld;", "SAVE002")]
    [InlineData(Mark + "    [Saved(61, Record = typeof(List<Mark>), Key = \"Id\", Value = \"Gone\")]\n    public Dictionary<int, int> Lost = new();", "SAVE002")]
    public void ADeclarationThatCantMakeAFileStopsTheBuild(string added, string fault)
    {
        var (_, faults) = Run(added);

        Assert.Contains(faults, d => d.Id == fault && d.Severity == DiagnosticSeverity.Error);
    }
}
