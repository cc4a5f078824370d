using System.Collections.Generic;
using System.Collections.Immutable;
using System.Linq;
using Microsoft.CodeAnalysis;

namespace Rts.SaveGen;

/// <summary>
/// Makes the mission file's writing and reading of every record marked as saved, from the record's public fields in
/// their order, so that a member is declared once, as the record's field, and the file follows. An owner of saved
/// state declares its members on itself instead: the members of its record, its copying into the record and back
/// with the load's checks, and its part of the state hash are made from those declarations.
/// </summary>
[Generator]
public sealed class SaveGenerator : IIncrementalGenerator
{
    private static readonly DiagnosticDescriptor Unsupported = new(
        "SAVE001", "A saved member of a type the file can't hold",
        "The member '{0}' of the saved record '{1}' has a type the mission file can't hold", "Save",
        DiagnosticSeverity.Error, isEnabledByDefault: true);

    private static readonly DiagnosticDescriptor SamePlace = new(
        "SAVE003", "Two saved members in one place",
        "Place {0} of the record '{1}' is declared for more than one member: {2}", "Save",
        DiagnosticSeverity.Error, isEnabledByDefault: true);

    private static readonly DiagnosticDescriptor SameHashPlace = new(
        "SAVE004", "Two hashed members in one place",
        "Place {0} of the hash of '{1}' is declared for more than one member: {2}", "Save",
        DiagnosticSeverity.Error, isEnabledByDefault: true);

    private static readonly DiagnosticDescriptor NotInRecord = new(
        "SAVE005", "A saved member its record does not hold in its place",
        "The member '{0}' is declared at place {2} of the record '{1}', whose own fields do not hold it there", "Save",
        DiagnosticSeverity.Error, isEnabledByDefault: true);

    /// <inheritdoc />
    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        IncrementalValuesProvider<(RecordModel? Model, Diagnostic? Fault)> records = context.SyntaxProvider.ForAttributeWithMetadataName(
            MemberTypes.RecordAttribute,
            static (_, _) => true,
            static (attributed, _) => Record((INamedTypeSymbol)attributed.TargetSymbol));

        // The mission file is read and written by the game's assembly; a kernel below it declares records and owners only.
        IncrementalValueProvider<bool> writesFile = context.CompilationProvider.Select(static (compilation, _) =>
            compilation.GetTypeByMetadataName("Rts.Simulation.Save.MissionFileWriter") != null);

        IncrementalValuesProvider<(OwnerModel? Model, Diagnostic? Fault)> owners = context.SyntaxProvider.ForAttributeWithMetadataName(
            Owners.SavedInAttribute,
            static (_, _) => true,
            static (attributed, _) => Owners.Read((INamedTypeSymbol)attributed.TargetSymbol, attributed.Attributes[0], attributed.SemanticModel.Compilation));

        context.RegisterSourceOutput(owners, static (output, owner) =>
        {
            if (owner.Fault != null)
                output.ReportDiagnostic(owner.Fault);
            if (owner.Model == null)
                return;
            foreach (IGrouping<(string?, int), OwnedMember> twice in owner.Model.Members.Where(m => m.Hash >= 0).GroupBy(m => (m.Group, m.Hash)).Where(g => g.Count() > 1))
                output.ReportDiagnostic(Diagnostic.Create(SameHashPlace, null, twice.Key.Item2, owner.Model.Name, string.Join(", ", twice.Select(m => m.Member))));
            output.AddSource(owner.Model.Namespace + "." + owner.Model.Name + ".Saved.g.cs", OwnerCode.Write(owner.Model));
        });

        context.RegisterSourceOutput(records.Collect().Combine(owners.Collect()).Combine(writesFile), static (output, input) =>
        {
            var (all, file) = input;
            foreach (var (_, fault) in all.Left)
            {
                if (fault != null)
                    output.ReportDiagnostic(fault);
            }

            // A record whose members are declared on their owners has them from the declarations, in their places.
            ILookup<string, OwnedMember> declared = all.Right.Where(o => o.Model != null)
                .SelectMany(o => o.Model!.Members.Where(m => m.Saved != null).Select(m => (o.Model.Record, Member: m)))
                .ToLookup(d => d.Record, d => d.Member);
            var models = new List<RecordModel>();
            foreach (RecordModel record in all.Left.Where(r => r.Model != null).Select(r => r.Model!))
            {
                List<OwnedMember> members = declared[record.Type].OrderBy(m => m.Place).ToList();
                if (members.Count == 0)
                {
                    models.Add(record);
                    continue;
                }

                foreach (IGrouping<int, OwnedMember> twice in members.GroupBy(m => m.Place).Where(g => g.Count() > 1))
                    output.ReportDiagnostic(Diagnostic.Create(SamePlace, null, twice.Key, record.Type, string.Join(", ", twice.Select(m => m.Saved))));

                // A record that declares its own fields (one another file's serializer reads too, which can't see
                // made members) keeps them: each declaration must name one of them, in its place.
                if (record.Members.Items.Length > 0)
                {
                    foreach (OwnedMember m in members)
                    {
                        int at = record.Members.Items.IndexOf(record.Members.FirstOrDefault(r => r.Name == m.Saved)!);
                        if (at != m.Place)
                            output.ReportDiagnostic(Diagnostic.Create(NotInRecord, null, m.Saved, record.Type, m.Place));
                    }

                    models.Add(record);
                    continue;
                }

                output.AddSource(record.Type.Replace("global::", string.Empty) + ".Members.g.cs", OwnerCode.Record(record.Type, members));
                models.Add(new RecordModel(record.Type, new EquatableArray<RecordMember>(
                    record.Members.Concat(members.Select(m => new RecordMember(m.Saved!, m.Kind, m.KindType))))));
            }

            // The records of the kernels, which the game's records hold, are read and written with the game's.
            foreach (RecordModel kernel in all.Right.Where(o => o.Model != null).SelectMany(o => o.Model!.KernelRecords).GroupBy(r => r.Type).Select(g => g.First()))
            {
                if (models.All(m => m.Type != kernel.Type))
                    models.Add(kernel);
            }

            models.Sort((a, b) => string.CompareOrdinal(a.Type, b.Type));
            if (file && models.Count > 0)
                output.AddSource("MissionFile.Records.g.cs", JsonCode.Write(models));
        });
    }

    /// <summary>
    /// The records of kernel assemblies that a member of that type is saved in, with those their members hold, found
    /// in their compiled form, where the members made from declarations are plain fields.
    /// </summary>
    internal static IEnumerable<RecordModel> KernelRecords(ITypeSymbol type)
    {
        var seen = new HashSet<string>();
        var pending = new Stack<ITypeSymbol>();
        pending.Push(type);
        while (pending.Count > 0)
        {
            ITypeSymbol next = pending.Pop();
            ITypeSymbol held = next is INamedTypeSymbol { TypeArguments.Length: 1 } list ? list.TypeArguments[0] : next;
            if (held is not INamedTypeSymbol record || !record.Locations.All(l => l.IsInMetadata) || !MemberTypes.IsRecord(record) ||
                !seen.Add(record.ToDisplayString()))
            {
                continue;
            }

            var (found, _) = Record(record);
            if (found != null)
                yield return found;
            foreach (ISymbol symbol in record.GetMembers())
            {
                if (symbol is IFieldSymbol { IsStatic: false, DeclaredAccessibility: Accessibility.Public } field)
                    pending.Push(field.Type);
            }
        }
    }

    private static (RecordModel? Model, Diagnostic? Fault) Record(INamedTypeSymbol type)
    {
        var members = new List<RecordMember>();
        foreach (ISymbol symbol in type.GetMembers())
        {
            if (symbol is not IFieldSymbol { IsStatic: false, IsConst: false, DeclaredAccessibility: Accessibility.Public } field)
                continue;
            (MemberKind Kind, string Type)? kind = MemberTypes.Classify(field.Type);
            if (kind == null)
                return (null, Diagnostic.Create(Unsupported, field.Locations.FirstOrDefault(), field.Name, type.Name));
            members.Add(new RecordMember(field.Name, kind.Value.Kind, kind.Value.Type));
        }

        string name = type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);
        return (new RecordModel(name, new EquatableArray<RecordMember>(members)), null);
    }
}
