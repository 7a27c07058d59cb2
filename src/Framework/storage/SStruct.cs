using System.Reflection;
using Tavo.Engine.Diagnostics;

namespace MirnBasic.Common;

/// <summary>
/// A record whose public stored-value fields are bound automatically under "{record key}_{field name}",
/// in declaration order. Each field writes itself.
/// </summary>
public abstract class SStruct : SBase
{
    private const string ConnctFormat = "{0}_{1}";

    // Element fields of a linked list that share a name with its link keys get this key instead.
    private const string LinkSafeFormat = "{0}_#{1}";

    private static readonly Dictionary<Type, Field[]> _fieldTables = new();

    /// <summary>
    /// Set by <see cref="SLinkList{T}"/> on its elements: a field named "n" or "p" would share its key with
    /// the element's link keys and overwrite the chain, so such a field is kept under a key of its own.
    /// </summary>
    internal bool InLinkList { get; set; }

    /// <summary>
    /// Binds every public field, base type's first and each type's in declaration order, under "{key}_{field}":
    /// <see cref="SInt"/>, <see cref="SFloat"/> and <see cref="SString"/> with their <see cref="SDefAttribute"/>
    /// default, other <see cref="SBase"/> types made through their parameterless constructor. A field of any
    /// other type, or one that cannot be made, is logged as "{0} no suppot!" and skipped. In a stored list,
    /// fields named n and p take "{key}_#{field}" so they never overwrite the element's links.
    /// </summary>
    protected override void Read()
    {
        if (!Bound)
        {
            return;
        }

        foreach (var (f, attr) in FieldsOf(GetType()))
        {
            var t = f.FieldType;
            SBase? v;
            if (t == typeof(SInt))
            {
                v = new SInt { def = attr?.intv ?? 0 };
            }
            else if (t == typeof(SFloat))
            {
                v = new SFloat { def = attr?.floatv ?? 0f };
            }
            else if (t == typeof(SString))
            {
                v = new SString { def = attr?.stringv };
            }
            else if (typeof(SBase).IsAssignableFrom(t))
            {
                v = Create(t, f.Name);
                if (v == null)
                {
                    continue;
                }
            }
            else
            {
                EngineLog.LogError(string.Format("{0} no suppot!", f.Name));
                continue;
            }

            var format = InLinkList && f.Name is "n" or "p" ? LinkSafeFormat : ConnctFormat;
            v.Init(sb!, string.Format(format, key, f.Name));
            f.SetValue(this, v);
        }
    }

    /// <summary>Does nothing: each field writes itself.</summary>
    protected override void Write()
    {
    }

    /// <summary>Deletes every bound stored-value field from the store.</summary>
    public override void Delete()
    {
        foreach (var (f, _) in FieldsOf(GetType()))
        {
            if (typeof(SBase).IsAssignableFrom(f.FieldType) && f.GetValue(this) is SBase v)
            {
                v.Delete();
            }
        }
    }

    private static SBase? Create(Type t, string field)
    {
        if (t.IsAbstract || t.GetConstructor(Type.EmptyTypes) == null)
        {
            EngineLog.LogError(string.Format("{0} no suppot!", field) + $" ({t.Name} cannot be created without arguments)");
            return null;
        }

        return (SBase)Activator.CreateInstance(t)!;
    }

    // A program compiled ahead of time has no tokens; its fields already come in declaration order (the sort is stable).
    private static int DeclarationOrder(FieldInfo f)
    {
        try
        {
            return f.MetadataToken;
        }
        catch (InvalidOperationException)
        {
            return 0;
        }
    }

    // Public instance fields with their defaults, base type first, each type's in declaration order.
    private static Field[] FieldsOf(Type type)
    {
        if (_fieldTables.TryGetValue(type, out var table))
        {
            return table;
        }

        var chain = new List<Type>();
        for (var t = type; t != null && t != typeof(SStruct); t = t.BaseType)
        {
            chain.Insert(0, t);
        }

        var list = new List<Field>();
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly).OrderBy(DeclarationOrder))
            {
                list.Add(new Field(f, f.GetCustomAttribute<SDefAttribute>()));
            }
        }

        table = list.ToArray();
        _fieldTables[type] = table;
        return table;
    }

    private readonly record struct Field(FieldInfo Info, SDefAttribute? Default);
}
