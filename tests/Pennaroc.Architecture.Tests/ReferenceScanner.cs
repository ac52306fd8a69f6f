using Mono.Cecil;
using Mono.Cecil.Cil;

namespace Pennaroc.Architecture.Tests;

/// <summary>One use of a forbidden type: which type uses it, where, and what it names.</summary>
public readonly record struct Violation(string From, string Where, string Target)
{
    public override string ToString() => $"{From} ({Where}) uses {Target}";
}

/// <summary>
/// Reads compiled assemblies and lists every place a type of a lower layer names a type of a higher one: base types
/// and interfaces, attributes, fields, properties, events, signatures, locals, and every type, field and method
/// that method bodies touch (lambdas and iterators count for the type that wrote them). Reading the compiled code
/// rather than the source means no use can hide behind a using alias or a fully written name.
/// </summary>
public sealed class ReferenceScanner
{
    private readonly Func<string, bool> _isLower;
    private readonly Func<string, bool> _isHigher;
    private readonly HashSet<string> _allowed;

    /// <param name="isLower">Whether a namespace belongs to the layer being checked.</param>
    /// <param name="isHigher">Whether a namespace belongs to a layer the lower one must not name.</param>
    /// <param name="allowedMembers">
    /// Member uses that are allowed all the same, as "using type -> declaring type::member"; the member's own types
    /// (a field's type, say) are allowed with it.
    /// </param>
    public ReferenceScanner(Func<string, bool> isLower, Func<string, bool> isHigher, IEnumerable<string> allowedMembers)
    {
        _isLower = isLower;
        _isHigher = isHigher;
        _allowed = new HashSet<string>(allowedMembers, StringComparer.Ordinal);
    }

    public List<Violation> Scan(string assemblyPath)
    {
        var found = new List<Violation>();
        using var assembly = AssemblyDefinition.ReadAssembly(assemblyPath);
        foreach (var type in assembly.MainModule.GetTypes())
        {
            var owner = Outermost(type);
            if (!_isLower(owner.Namespace)) continue;
            ScanType(type, owner.FullName, found);
        }
        return found;
    }

    private static TypeDefinition Outermost(TypeDefinition type)
    {
        while (type.DeclaringType != null) type = type.DeclaringType;
        return type;
    }

    private void ScanType(TypeDefinition type, string from, List<Violation> found)
    {
        void Check(TypeReference? t, string where) => CheckType(t, from, where, found);

        Check(type.BaseType, "base type");
        foreach (var i in type.Interfaces) Check(i.InterfaceType, "interface");
        foreach (var g in type.GenericParameters)
            foreach (var c in g.Constraints) Check(c.ConstraintType, "generic constraint");
        CheckAttributes(type, from, "attribute", found);
        foreach (var f in type.Fields)
        {
            Check(f.FieldType, "field " + f.Name);
            CheckAttributes(f, from, "attribute of field " + f.Name, found);
        }
        foreach (var p in type.Properties)
        {
            Check(p.PropertyType, "property " + p.Name);
            CheckAttributes(p, from, "attribute of property " + p.Name, found);
        }
        foreach (var e in type.Events) Check(e.EventType, "event " + e.Name);
        foreach (var m in type.Methods)
        {
            string where = "method " + m.Name;
            Check(m.ReturnType, where);
            foreach (var p in m.Parameters) Check(p.ParameterType, where);
            foreach (var g in m.GenericParameters)
                foreach (var c in g.Constraints) Check(c.ConstraintType, where);
            CheckAttributes(m, from, "attribute of " + where, found);
            if (!m.HasBody) continue;
            foreach (var v in m.Body.Variables) Check(v.VariableType, where + " (a local)");
            foreach (var instruction in m.Body.Instructions) CheckOperand(instruction, from, where, found);
        }
    }

    private void CheckAttributes(ICustomAttributeProvider provider, string from, string where, List<Violation> found)
    {
        if (!provider.HasCustomAttributes) return;
        foreach (var a in provider.CustomAttributes)
        {
            CheckType(a.AttributeType, from, where, found);
            foreach (var arg in a.ConstructorArguments)
                if (arg.Value is TypeReference t) CheckType(t, from, where, found);
        }
    }

    private void CheckOperand(Instruction instruction, string from, string where, List<Violation> found)
    {
        switch (instruction.Operand)
        {
            case TypeReference t:
                CheckType(t, from, where, found);
                break;
            case FieldReference f:
                if (IsAllowed(from, f.DeclaringType, f.Name)) break;
                CheckType(f.DeclaringType, from, where, found);
                CheckType(f.FieldType, from, where, found);
                break;
            case MethodReference m:
                if (IsAllowed(from, m.DeclaringType, m.Name)) break;
                CheckType(m.DeclaringType, from, where, found);
                CheckType(m.ReturnType, from, where, found);
                foreach (var p in m.Parameters) CheckType(p.ParameterType, from, where, found);
                if (m is GenericInstanceMethod gm)
                    foreach (var a in gm.GenericArguments) CheckType(a, from, where, found);
                break;
        }
    }

    private bool IsAllowed(string from, TypeReference declaring, string member) =>
        _allowed.Contains($"{from} -> {ElementOf(declaring).FullName}::{member}");

    private static TypeReference ElementOf(TypeReference t) => t is TypeSpecification wrapped ? ElementOf(wrapped.ElementType) : t;

    private void CheckType(TypeReference? t, string from, string where, List<Violation> found)
    {
        if (t == null || t is GenericParameter) return;
        if (t is GenericInstanceType generic)
            foreach (var a in generic.GenericArguments) CheckType(a, from, where, found);
        if (t is FunctionPointerType fp)
        {
            CheckType(fp.ReturnType, from, where, found);
            foreach (var p in fp.Parameters) CheckType(p.ParameterType, from, where, found);
            return;
        }
        var element = ElementOf(t);
        while (element.DeclaringType != null) element = element.DeclaringType;
        if (_isHigher(element.Namespace)) found.Add(new Violation(from, where, t.FullName));
    }
}
