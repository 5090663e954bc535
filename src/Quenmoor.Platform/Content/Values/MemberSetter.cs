using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Quenmoor.Platform.Content;

/// <summary>
/// A public field or public settable property that content fills, with a fast setter. On a component or data asset
/// only members marked <see cref="DesignerFieldAttribute"/> are designer data; every member of a plain record is.
/// </summary>
internal sealed class MemberSetter
{
    private static readonly ConcurrentDictionary<Type, IReadOnlyDictionary<string, MemberSetter>> cache = new();

    private MemberSetter(string name, Type type, Action<object, object?> set, bool designer)
    {
        Name = name;
        Type = type;
        Set = set;
        Designer = designer;
    }

    public string Name { get; }
    public Type Type { get; }
    public Action<object, object?> Set { get; }
    /// <summary>Whether content may fill it; run-time state of a component or asset may not.</summary>
    public bool Designer { get; }

    /// <summary>The members of <paramref name="type"/> by exact name; a member hidden by a derived one is the derived one.</summary>
    public static IReadOnlyDictionary<string, MemberSetter> Of(Type type) => cache.GetOrAdd(type, Build);

    private static IReadOnlyDictionary<string, MemberSetter> Build(Type type)
    {
        var map = new Dictionary<string, MemberSetter>(StringComparer.Ordinal);
        bool marked = typeof(Component).IsAssignableFrom(type) || typeof(DataAsset).IsAssignableFrom(type);
        var depth = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (f.IsInitOnly || f.IsLiteral) continue;
            Put(map, depth, f.Name, Depth(f.DeclaringType!), () => new MemberSetter(f.Name, f.FieldType, FieldSetter(type, f), !marked || IsDesigner(f)));
        }
        foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            var setter = p.GetSetMethod();
            if (setter == null || p.GetIndexParameters().Length > 0) continue;
            Put(map, depth, p.Name, Depth(p.DeclaringType!), () => new MemberSetter(p.Name, p.PropertyType, PropertySetter(type, p, setter), !marked || IsDesigner(p)));
        }
        return map;
    }

    private static bool IsDesigner(MemberInfo m) => m.IsDefined(typeof(DesignerFieldAttribute), inherit: true);

    private static void Put(Dictionary<string, MemberSetter> map, Dictionary<string, int> depth, string name, int d, Func<MemberSetter> make)
    {
        if (depth.TryGetValue(name, out var old) && old >= d) return;
        depth[name] = d;
        map[name] = make();
    }

    private static int Depth(Type t)
    {
        int d = 0;
        for (var b = t.BaseType; b != null; b = b.BaseType) d++;
        return d;
    }

    private static Action<object, object?> FieldSetter(Type owner, FieldInfo f)
    {
        // a boxed struct must be changed in its box, which only reflection does
        if (owner.IsValueType) return f.SetValue;
        var target = Expression.Parameter(typeof(object));
        var value = Expression.Parameter(typeof(object));
        var body = Expression.Assign(Expression.Field(Expression.Convert(target, owner), f), Expression.Convert(value, f.FieldType));
        return Expression.Lambda<Action<object, object?>>(body, target, value).Compile();
    }

    private static Action<object, object?> PropertySetter(Type owner, PropertyInfo p, MethodInfo setter)
    {
        if (owner.IsValueType) return p.SetValue;
        var target = Expression.Parameter(typeof(object));
        var value = Expression.Parameter(typeof(object));
        var body = Expression.Call(Expression.Convert(target, owner), setter, Expression.Convert(value, p.PropertyType));
        return Expression.Lambda<Action<object, object?>>(body, target, value).Compile();
    }
}
