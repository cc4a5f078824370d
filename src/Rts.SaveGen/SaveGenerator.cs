using System.Collections.Generic;
using System.Collections.Immutable;
using System.Linq;
using Microsoft.CodeAnalysis;

namespace Rts.SaveGen;

/// <summary>
/// Makes the mission file's writing and reading of every record marked as saved, from the record's public fields in
/// their order, so that a member is declared once, as the record's field, and the file follows.
/// </summary>
[Generator]
public sealed class SaveGenerator : IIncrementalGenerator
{
    private static readonly DiagnosticDescriptor Unsupported = new(
        "SAVE001", "A saved member of a type the file can't hold",
        "The member '{0}' of the saved record '{1}' has a type the mission file can't hold", "Save",
        DiagnosticSeverity.Error, isEnabledByDefault: true);

    /// <inheritdoc />
    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        IncrementalValuesProvider<(RecordModel? Model, Diagnostic? Fault)> records = context.SyntaxProvider.ForAttributeWithMetadataName(
            MemberTypes.RecordAttribute,
            static (_, _) => true,
            static (attributed, _) => Record((INamedTypeSymbol)attributed.TargetSymbol));

        context.RegisterSourceOutput(records.Collect(), static (output, all) =>
        {
            foreach (var (_, fault) in all)
            {
                if (fault != null)
                    output.ReportDiagnostic(fault);
            }

            List<RecordModel> models = all.Where(r => r.Model != null).Select(r => r.Model!).OrderBy(r => r.Type, System.StringComparer.Ordinal).ToList();
            if (models.Count > 0)
                output.AddSource("MissionFile.Records.g.cs", JsonCode.Write(models));
        });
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
