/*
 * Checks by reflection that ClassState.ResetAll puts the game's static state back. GameStatics
 * picks the fields to examine, Shape turns a value into text that can be compared, and Sentinel
 * makes a value to spoil a field with. Two tests reset, note a baseline, spoil the fields, reset
 * again and report by name the fields that differ. The third compares the state after a reset with
 * a second load of the same assembly. The statics belong to the whole process, so the spoiling
 * tests reset once more in a finally block.
 */
using System.Collections;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;
using Kelnort.Rolvia;

namespace Rolvia.Tests.Core;

public class ClassStateTests
{
    private const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>The game's own static fields: not constants, not compiler-made caches, not marked as surviving.</summary>
    private static IEnumerable<FieldInfo> GameStatics(Assembly game) =>
        GameTypes(game).SelectMany(t => t.GetFields(Statics))
            .Where(f => !f.IsLiteral && f.GetCustomAttribute<SurvivesResetAttribute>() == null && !IsGenerated(f));

    /// <summary>
    /// A type in the global namespace has a null Namespace; the comparison with true then yields
    /// false and drops it.
    /// </summary>
    private static IEnumerable<Type> GameTypes(Assembly game) =>
        game.GetTypes().Where(t => t.Namespace?.StartsWith("Kelnort.Rolvia", StringComparison.Ordinal) == true && !IsGenerated(t));

    /// <summary>
    /// Climbs through the declaring types, so a member of a closure class nested in an ordinary
    /// type counts as generated too. The '&lt;' test catches names such as
    /// &lt;X&gt;k__BackingField.
    /// </summary>
    private static bool IsGenerated(MemberInfo m) =>
        m.Name.Contains('<') || m.IsDefined(typeof(CompilerGeneratedAttribute)) || (m.DeclaringType is { } d && IsGenerated(d));

    /// <summary>A readonly field still holds state when its object can grow and shrink.</summary>
    private static bool HoldsCollection(FieldInfo f) =>
        !f.FieldType.IsArray && f.FieldType.GetProperty("Count") != null && AddMethod(f.FieldType) != null;

    /// <summary>
    /// The parameter count applies to all three names, because the "or" pattern binds before
    /// &amp;&amp;. One parameter is what lets the collection test fill the call with a single
    /// sentinel.
    /// </summary>
    private static MethodInfo? AddMethod(Type t) =>
        t.GetMethods().FirstOrDefault(m => m.Name is "Add" or "Enqueue" or "Push" && m.GetParameters().Length == 1);

    [Fact]
    public void Every_settable_static_field_goes_back_after_a_sentinel()
    {
        // Clears what earlier tests left behind, so that it cannot become part of the baseline.
        ClassState.ResetAll();
        var fields = GameStatics(typeof(ClassState).Assembly).Where(f => !f.IsInitOnly).ToList();
        // An empty list would let the loops below pass without checking anything.
        Assert.NotEmpty(fields);
        // Text is kept rather than the objects, since a mutable object would change along with its
        // own baseline.
        var before = fields.ToDictionary(f => f, f => Shape(f.GetValue(null)));
        try
        {
            foreach (var f in fields)
            {
                object? sentinel = Sentinel(f.FieldType, f.GetValue(null));
                f.SetValue(null, sentinel);
                // Proves that the spoiling shows in Shape. If it did not, a field that the reset
                // misses would look restored.
                Assert.True(Shape(f.GetValue(null)) != before[f], $"no sentinel differs from {Name(f)}");
            }
            ClassState.ResetAll();
            var missed = fields.Where(f => Shape(f.GetValue(null)) != before[f]).Select(Name).ToList();
            Assert.True(missed.Count == 0, "ClassState.ResetAll misses: " + string.Join(", ", missed));
        }
        finally { ClassState.ResetAll(); }
    }

    [Fact]
    public void Every_static_collection_is_emptied_or_marked_as_surviving()
    {
        ClassState.ResetAll();
        var fields = GameStatics(typeof(ClassState).Assembly).Where(f => f.IsInitOnly && HoldsCollection(f)).ToList();
        Assert.NotEmpty(fields);
        // The baseline is the count after a reset, not zero, so a collection that the reset
        // refills to the same size passes.
        var counts = fields.ToDictionary(f => f, Count);
        try
        {
            foreach (var f in fields)
            {
                var add = AddMethod(f.FieldType)!;
                // The sentinel is made for the parameter type with no current value: an int
                // collection gets 7, a string one "sentinel".
                add.Invoke(f.GetValue(null), [Sentinel(add.GetParameters()[0].ParameterType, null)]);
            }
            ClassState.ResetAll();
            var missed = fields.Where(f => Count(f) != counts[f]).Select(Name).ToList();
            Assert.True(missed.Count == 0, "ClassState.ResetAll leaves entries in: " + string.Join(", ", missed));
        }
        finally { ClassState.ResetAll(); }

        static int Count(FieldInfo f) => (int)f.FieldType.GetProperty("Count")!.GetValue(f.GetValue(null))!;
    }

    /// <summary>
    /// A fresh copy of the game assembly, loaded beside the one under test, shows the values a new
    /// process starts with; after a reset every field must read the same.
    /// </summary>
    [Fact]
    public void The_reset_gives_the_values_a_new_process_starts_with()
    {
        var game = typeof(ClassState).Assembly;
        // A separate load context gives the second copy its own static fields, which this process
        // has not yet changed. Being collectible lets Unload release it.
        var context = new AssemblyLoadContext("fresh game", isCollectible: true);
        try
        {
            var fresh = context.LoadFromAssemblyPath(game.Location);
            ClassState.ResetAll();
            var differ = new List<string>();
            foreach (var f in GameStatics(game))
            {
                // A FieldInfo of one load cannot read the other, so the twin is found by type name
                // and field name.
                var twin = fresh.GetType(f.DeclaringType!.FullName!)!.GetField(f.Name, Statics)!;
                // Values are compared as text because the same enum or class from two loads is two
                // different types, whose values are never equal.
                string now = Shape(f.GetValue(null)), atStart = Shape(twin.GetValue(null));
                if (now != atStart) differ.Add($"{Name(f)} is {now}, a new process has {atStart}");
            }
            Assert.True(differ.Count == 0, string.Join("; ", differ));
        }
        finally { context.Unload(); }
    }

    private static string Name(FieldInfo f) => f.DeclaringType!.Name + "." + f.Name;

    /// <summary>A comparable description of a value, the same for equal values of twin types from two loads.</summary>
    private static string Shape(object? v) => v switch
    {
        null => "null",
        string s => "\"" + s + "\"",
        Enum e => Convert.ToInt64(e).ToString(),
        Array a => "[" + string.Join(",", a.Cast<object?>().Select(Shape)) + "]",
        ICollection c when v.GetType().IsGenericType => v.GetType().Name + "#" + c.Count,
        _ when v.GetType().IsPrimitive || v.GetType().Namespace == "System.Numerics" => Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture)!,
        _ when v.GetType().GetProperty("Count") is { } count => v.GetType().Name + "#" + count.GetValue(v),
        _ => "a " + v.GetType().Name,
    };

    /// <summary>A value of <paramref name="type"/> unlike <paramref name="current"/>.</summary>
    private static object? Sentinel(Type type, object? current)
    {
        if (type == typeof(bool)) return !(bool)(current ?? false);
        if (type == typeof(string)) return "sentinel";
        if (type.IsEnum)
        {
            var values = Enum.GetValues(type).Cast<object>().ToList();
            // Takes the first member unlike the current one. If the enum has a single member, say
            // 0, and that is current, the number after it is used: 1.
            return values.FirstOrDefault(v => !v.Equals(current)) ?? Enum.ToObject(type, Convert.ToInt64(current) + 1);
        }
        // The sum is made in double and converted back, so an int 0 becomes 7 and a float 1.5
        // becomes 8.5.
        if (type.IsPrimitive) return Convert.ChangeType(Convert.ToDouble(current ?? 0) + 7, type);
        if (type.IsValueType) return current == null || !current.Equals(Activator.CreateInstance(type)) ? Activator.CreateInstance(type) : null;
        // Shape lists the elements, so an int array gives "[0,0,0]", unlike null or an array of
        // another length.
        if (type.IsArray) return Array.CreateInstance(type.GetElementType()!, 3);
        // For the remaining reference types null is already different from a live object, so an
        // instance is built below only when the field is null.
        if (current != null) return null;
        if (typeof(Delegate).IsAssignableFrom(type))
        {
            var invoke = type.GetMethod("Invoke")!;
            var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
            // Compiles a function with the delegate's own signature that ignores its arguments and
            // returns the default of the return type.
            return Expression.Lambda(type, Expression.Default(invoke.ReturnType), parameters).Compile();
        }
        // No constructor runs, so none needs to exist and none can touch the statics under test.
        // The call throws for an interface or abstract type.
        return RuntimeHelpers.GetUninitializedObject(type);
    }
}
