/*
 * Walks the object graph by reflection, depth first, with an explicit stack instead of recursion
 * so that long reference chains can't overflow the call stack. Take seeds that stack with the
 * caller's roots and the static fields, then pops one object at a time, adds it to the totals and
 * pushes what it refers to. Array elements are pushed by Take itself, while instance fields go
 * through PushFields, which also descends into structs. Each entry carries the name of the field
 * that holds it, and that name becomes the key for collection sizes. PrintGrowth then compares two
 * finished censuses by key.
 */
using System.Reflection;
using System.Runtime.CompilerServices;

namespace ZT.Bench;

/// <summary>
/// A rough heap histogram of what the game holds: every object reachable from the given roots and from the
/// static fields of the game's, the runtime's and the physics engine's types, counted by type with an estimate
/// of its bytes, and the element count of every collection by the field that holds it.
/// </summary>
/// <remarks>Two censuses some runs apart show what each run leaves behind, without a heap-dump tool.</remarks>
public sealed class HeapCensus
{
    /// <summary>
    /// Matched as prefixes of the names of assemblies already loaded when the census is taken.
    /// </summary>
    private static readonly string[] RootAssemblies = { "Zintrel", "Jitter2", "Microsoft.Data.Sqlite" };
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    /// <summary>
    /// Keyed by TypeName, which leaves out the namespace, so types with the same short name share
    /// one entry.
    /// </summary>
    public Dictionary<string, (long count, long bytes)> ByType { get; } = new();
    /// <summary>
    /// Keyed by holder, such as Type.field, and summed over the instances: two objects whose list
    /// field holds 3 and 4 items give 7.
    /// </summary>
    public Dictionary<string, long> CollectionSizes { get; } = new();
    public long Objects { get; private set; }
    public long Bytes { get; private set; }

    /// <summary>For objects of type <paramref name="why"/>: how each is reached, root first (one path each).</summary>
    public List<string> Paths { get; } = new();

    /// <summary>
    /// With why left null no paths are recorded and Paths stays empty.
    /// </summary>
    public static HeapCensus Take(object[] roots, string why = null)
    {
        var census = new HeapCensus();
        // Compared by reference, so equal but separate objects count separately and no game Equals
        // or GetHashCode runs during the walk.
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        // who first reached each object, only kept when a path is asked for
        var from = why == null ? null : new Dictionary<object, (object parent, string field)>(ReferenceEqualityComparer.Instance);
        _from = from;
        // inner marks an object reached through a framework field, such as the array inside a
        // List, whose length must not be added on top of the list's own Count.
        var stack = new Stack<(object obj, string holder, bool inner)>();
        foreach (var r in roots) if (r != null) stack.Push((r, "root:" + r.GetType().Name, false));
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            string name = asm.GetName().Name ?? "";
            if (!RootAssemblies.Any(name.StartsWith)) continue;
            Type[] types;
            // When some types fail to load, the exception still carries the others, with null in
            // place of the failures.
            try { types = asm.GetTypes(); } catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray(); }
            foreach (var t in types)
            {
                // An open generic type has no static storage to read until its arguments are
                // known.
                if (t.ContainsGenericParameters) continue;
                foreach (var f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.FieldType.IsPointer || f.IsLiteral) continue;
                    object v;
                    // Reading a static can run its type's initializer; a field that throws is left
                    // out.
                    try { v = f.GetValue(null); } catch { continue; }
                    if (v != null && !v.GetType().IsPrimitive) { Reached(v, null, "static " + t.Name + "." + f.Name); stack.Push((v, t.Name + "." + f.Name, false)); }
                }
            }
        }
        while (stack.Count > 0)
        {
            var (obj, holder, inner) = stack.Pop();
            // An object may be pushed several times before it is popped, so the duplicate check
            // belongs here. The holder popped first names a collection, while Reached keeps the
            // link pushed first, so the two can differ.
            if (!seen.Add(obj)) continue;
            var type = obj.GetType();
            if (Skip(type)) continue;
            census.Objects++;
            long size = ShallowSize(obj, type);
            // "large" asks for the objects on the large-object heap
            if (why != null && (type.Name == why || why == "large" && size >= 85_000)) census.Paths.Add($"{size} " + PathTo(from, obj));
            census.Bytes += size;
            string key = TypeName(type);
            census.ByType.TryGetValue(key, out var e);
            census.ByType[key] = (e.count + 1, e.bytes + size);
            if (obj is Array array)
            {
                if (!inner) census.AddCollection(holder, array.Length);
                var elem = type.GetElementType()!;
                if (elem.IsPrimitive || elem.IsPointer || elem.IsEnum) continue;
                // GetValue with one index only works on rank 1; other arrays are counted but their
                // elements aren't followed.
                if (array.Rank != 1) continue;
                string items = holder + "[]";
                for (int i = 0; i < array.Length; i++)
                {
                    var item = array.GetValue(i);
                    if (item == null) continue;
                    // A struct element has no heap identity, so its fields are followed with the
                    // array as their owner.
                    if (elem.IsValueType) PushFields(stack, item, items, obj);
                    else { Reached(item, obj, "[" + i + "]"); stack.Push((item, items, false)); }
                }
                continue;
            }
            if (obj is System.Collections.ICollection c) census.AddCollection(holder, c.Count);
            PushFields(stack, obj, holder, obj);
        }
        // Drops the links so the thread's static doesn't keep the walked objects alive.
        _from = null;
        return census;
    }

    [ThreadStatic] private static Dictionary<object, (object parent, string field)> _from;

    private static void Reached(object child, object parent, string field)
    {
        // The first link wins. A static has a null parent, which ends its path.
        if (_from != null && !_from.ContainsKey(child)) _from[child] = (parent, field);
    }

    private static string PathTo(Dictionary<object, (object parent, string field)> from, object obj)
    {
        var parts = new List<string>();
        // A caller's root gets no link at the start but can gain one from an object it leads to,
        // which makes a cycle; the cap of 60 ends it.
        for (int guard = 0; guard < 60 && obj != null; guard++)
        {
            if (!from.TryGetValue(obj, out var link)) { parts.Add("(" + TypeName(obj.GetType()) + ")"); break; }
            parts.Add(TypeName(obj.GetType()) + "<-" + link.field);
            obj = link.parent;
        }
        // Collected from the object up to its root, then turned round: "Cell[]<-static Game._pool
        // Cell<-[2]".
        parts.Reverse();
        return string.Join(" ", parts);
    }

    private void AddCollection(string holder, long n)
    {
        CollectionSizes.TryGetValue(holder, out long was);
        CollectionSizes[holder] = was + n;
    }

    /// <summary>
    /// obj may be a boxed struct, so owner is the heap object that contains it and serves as parent
    /// in paths.
    /// </summary>
    private static void PushFields(Stack<(object, string, bool)> stack, object obj, string holder, object owner)
    {
        var type = obj.GetType();
        foreach (var f in FieldsOf(type))
        {
            object v;
            try { v = f.GetValue(obj); } catch { continue; }
            if (v == null) continue;
            var vt = v.GetType();
            if (vt.IsPrimitive || vt.IsEnum || vt.IsPointer) continue;
            // a collection is named by the game's field that keeps it; the framework's own insides keep that name
            bool framework = f.DeclaringType!.Namespace?.StartsWith("System") == true;
            // For a List in Snake._body, the list is held by "Snake._body", and its backing array,
            // declared in System, keeps that name.
            string at = framework ? holder : f.DeclaringType.Name + "." + f.Name;
            if (vt.IsValueType) PushFields(stack, v, at, owner);
            else { Reached(v, owner, f.Name); stack.Push((v, at, framework)); }
        }
    }

    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var fs)) return fs;
            var list = new List<FieldInfo>();
            // Reflection doesn't return a base class's private fields through the derived type, so
            // each level is read separately.
            for (var t = type; t != null; t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.FieldType.IsPointer && !f.FieldType.IsPrimitive && !f.FieldType.IsByRefLike) list.Add(f);
            return FieldCache[type] = list.ToArray();
        }
    }

    /// <summary>
    /// Reflection and thread objects would lead the walk into the runtime's own data; they are
    /// neither counted nor followed.
    /// </summary>
    private static bool Skip(Type t) =>
        typeof(MemberInfo).IsAssignableFrom(t) || typeof(Assembly).IsAssignableFrom(t) || typeof(Module).IsAssignableFrom(t)
        || t == typeof(Thread) || t.FullName?.StartsWith("System.Reflection.") == true || t.FullName?.StartsWith("System.RuntimeType") == true;

    private static long ShallowSize(object obj, Type type)
    {
        if (obj is string s) return 22 + 2L * s.Length;
        if (obj is Array a)
        {
            var elem = type.GetElementType()!;
            int each = elem.IsValueType ? ValueSize(elem) : 8;
            return 24 + (long)each * a.Length;
        }
        // Charges 8 bytes a field whatever its width: two references and an int give 16 + 16 + 8 =
        // 40.
        return 16 + 8L * FieldsOf(type).Length + 8L * type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).Count(f => f.FieldType.IsPrimitive);
    }

    private static int ValueSize(Type t)
    {
        // SizeOf needs its type argument at compile time, so it is bound through reflection here;
        // a failure counts as 8 bytes.
        try { return (int)typeof(Unsafe).GetMethod(nameof(Unsafe.SizeOf))!.MakeGenericMethod(t).Invoke(null, null)!; }
        catch { return 8; }
    }

    private static string TypeName(Type t)
    {
        // A type nested in a generic one can be generic without a backtick in its name, and
        // slicing at index -1 would throw.
        if (!t.IsGenericType || !t.Name.Contains('`')) return t.Name;
        return t.Name[..t.Name.IndexOf('`')] + "<" + string.Join(",", t.GetGenericArguments().Select(TypeName)) + ">";
    }

    /// <summary>Prints the types and collections that grew most from <paramref name="before"/> to this census.</summary>
    public void PrintGrowth(HeapCensus before, int runs, int top = 15)
    {
        Console.WriteLine($"census_objects {Objects} (was {before.Objects}), census_bytes {Bytes} (was {before.Bytes}), per run {(runs == 0 ? 0 : (Bytes - before.Bytes) / (double)runs):0.0}");
        // Goes through this census's keys, so a type that has vanished since before isn't listed.
        // Ordering by absolute change lets shrinkage show too.
        foreach (var (k, v) in ByType
                     .Select(kv => (kv.Key, v: (count: kv.Value.count - before.ByType.GetValueOrDefault(kv.Key).count, bytes: kv.Value.bytes - before.ByType.GetValueOrDefault(kv.Key).bytes)))
                     .Where(x => x.v.bytes != 0).OrderByDescending(x => Math.Abs(x.v.bytes)).Take(top))
            Console.WriteLine($"  type_growth {k} count {v.count:+#;-#;0} bytes {v.bytes:+#;-#;0}");
        // A holder growing from 40 to 55 elements prints +15 (now 55).
        foreach (var (k, d) in CollectionSizes
                     .Select(kv => (kv.Key, d: kv.Value - before.CollectionSizes.GetValueOrDefault(kv.Key)))
                     .Where(x => x.d != 0).OrderByDescending(x => Math.Abs(x.d)).Take(top))
            Console.WriteLine($"  collection_growth {k} {d:+#;-#;0} (now {CollectionSizes[k]})");
    }
}
