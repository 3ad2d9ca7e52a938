/*
 * Converts one JSON element into a value of a requested .NET type. Read is the entry point and
 * picks a branch by type; lists and plain objects call Read again for their parts. References and
 * templates are looked up through the two delegates given to the constructor. A mismatch throws
 * FormatException, and each enclosing list or object puts the item index or member name in front
 * of the message.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json;
using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Engine.Assets;

/// <summary>Turns JSON values into field values of a given type; failures throw <see cref="FormatException"/>.</summary>
internal sealed class ValueReader
{
    private readonly Func<string, SceneObject?> resolvePath;
    private readonly TemplateLookup loadTemplate;

    public ValueReader(Func<string, SceneObject?> resolvePath, TemplateLookup loadTemplate)
    {
        this.resolvePath = resolvePath;
        this.loadTemplate = loadTemplate;
    }

    /// <summary>
    /// The order of tests matters: null, registered converters, references, built-in types, and
    /// plain objects last. Nullable types are unwrapped, so an int? takes null or whatever an int
    /// takes.
    /// </summary>
    public object? Read(JsonElement e, Type type)
    {
        var nullable = Nullable.GetUnderlyingType(type);
        if (e.ValueKind == JsonValueKind.Null)
        {
            if (!type.IsValueType || nullable != null) return null;
            throw new FormatException($"null is not a {Describe(type)}");
        }
        if (nullable != null) type = nullable;
        // Comes before the built-in types, so a registered converter takes over its type entirely,
        // except for JSON null, handled above.
        if (ValueConverters.TryGet(type, out var custom)) return custom(e);
        // The type check keeps a plain object with a member called 'ref' or 'template' readable as
        // ordinary data.
        if (e.ValueKind == JsonValueKind.Object && (e.TryGetProperty("ref", out _) || e.TryGetProperty("template", out _))
            && IsReferenceType(type))
            return ReadReference(e, type);

        if (type == typeof(string))
            return e.ValueKind == JsonValueKind.String ? e.GetString() : throw Expected("a string", e);
        if (type == typeof(bool))
            return e.ValueKind is JsonValueKind.True or JsonValueKind.False ? e.GetBoolean() : throw Expected("true or false", e);
        if (type == typeof(float)) return Single(e);
        if (type == typeof(double)) return Number(e);
        // TryGetInt32 refuses fractions and overflow instead of rounding: 2.5 and 3000000000 both
        // give 'expected a whole number'.
        if (type == typeof(int)) return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var i) ? i : throw Expected("a whole number", e);
        if (type == typeof(long)) return e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var l) ? l : throw Expected("a whole number", e);
        if (type == typeof(uint)) return e.ValueKind == JsonValueKind.Number && e.TryGetUInt32(out var u) ? u : throw Expected("a whole number", e);
        if (type == typeof(byte)) return e.ValueKind == JsonValueKind.Number && e.TryGetByte(out var b) ? b : throw Expected("a whole number 0-255", e);
        if (type.IsEnum) return ReadEnum(e, type);
        if (type == typeof(Vector2)) { var v = Floats(e, 2, 2); return new Vector2(v[0], v[1]); }
        if (type == typeof(Vector3)) { var v = Floats(e, 3, 3); return new Vector3(v[0], v[1], v[2]); }
        if (type == typeof(Vector4)) { var v = Floats(e, 4, 4); return new Vector4(v[0], v[1], v[2], v[3]); }
        if (type == typeof(Quaternion)) return ReadRotation(e);
        if (type == typeof(Color)) return ReadColor(e);
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            var items = ReadItems(e, type.GetElementType()!);
            var array = Array.CreateInstance(type.GetElementType()!, items.Count);
            for (int k = 0; k < items.Count; k++) array.SetValue(items[k], k);
            return array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in ReadItems(e, type.GetGenericArguments()[0])) list.Add(item);
            return list;
        }
        // Reached when a reference is written in another form, such as a bare string. Without this
        // test, a JSON object lacking both keys could fall through and create a new engine object
        // by reflection.
        if (IsReferenceType(type))
            throw new FormatException($"expected {{\"ref\": \"path\"}} or {{\"template\": \"path\"}} for a {Describe(type)}, got {Kind(e)}");
        // Members the JSON leaves out keep what the new instance starts with. Value types skip the
        // constructor check, since GetConstructor returns null for a struct that declares none.
        if (e.ValueKind == JsonValueKind.Object && (type.IsValueType || type.GetConstructor(Type.EmptyTypes) != null))
            return ReadPlainObject(e, type, Activator.CreateInstance(type)!);
        throw new FormatException($"a {Describe(type)} cannot be written in a scene file");
    }

    /// <summary>Writes the members of a JSON object into <paramref name="target"/>; returns it (boxed structs are copies).</summary>
    public object ReadPlainObject(JsonElement e, Type type, object target)
    {
        // For a struct, target is its box and reflection writes into that box, so callers must use
        // the returned object.
        foreach (var p in e.EnumerateObject())
        {
            var slot = MemberSlot.Find(type, p.Name) ?? throw new FormatException($"'{Describe(type)}' has no field '{p.Name}'");
            object? value;
            // Messages grow from the inside out, as in 'points: item 1: expected a number, got a
            // list', where item 1 is the second entry.
            try { value = Read(p.Value, slot.Type); }
            catch (FormatException ex) { throw new FormatException($"{p.Name}: {ex.Message}"); }
            slot.Set(target, value);
        }
        return target;
    }

    private List<object?> ReadItems(JsonElement e, Type elementType)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Expected("a list", e);
        var items = new List<object?>();
        int index = 0;
        foreach (var item in e.EnumerateArray())
        {
            try { items.Add(Read(item, elementType)); }
            catch (FormatException ex) { throw new FormatException($"item {index}: {ex.Message}"); }
            index++;
        }
        return items;
    }

    /// <summary>
    /// Finds the object named by 'template' or 'ref' ('template' wins if both are present), then
    /// picks what the field needs: the object, its Transform or a component. A template is used as
    /// the lookup returns it; no clone is made here.
    /// </summary>
    private object? ReadReference(JsonElement e, Type type)
    {
        SceneObject? target;
        string what;
        if (e.TryGetProperty("template", out var t))
        {
            var path = t.ValueKind == JsonValueKind.String ? t.GetString()! : throw Expected("a template path", t);
            what = $"template '{path}'";
            target = loadTemplate(path, out var why) ?? throw new FormatException(why ?? $"{what} cannot be loaded");
        }
        else
        {
            var r = e.GetProperty("ref");
            var path = r.ValueKind == JsonValueKind.String ? r.GetString()! : throw Expected("an object path", r);
            what = $"reference '{path}'";
            target = resolvePath(path) ?? throw new FormatException($"{what} finds no object");
        }

        Type wanted = type;
        // An optional 'type' names the component wanted when the field is declared as an interface
        // or base class; it must be assignable to the field's type.
        if (e.TryGetProperty("type", out var typeName))
        {
            var name = typeName.GetString() ?? "";
            wanted = ComponentTypes.Resolve(name, out var error) ?? throw new FormatException(error!);
            if (!type.IsAssignableFrom(wanted)) throw new FormatException($"{name} is not a {Describe(type)}");
        }
        if (wanted == typeof(SceneObject) || wanted == typeof(EngineObject) || wanted == typeof(object)) return target;
        if (wanted == typeof(Transform)) return target.Transform;
        return target.GetComponent(wanted) ?? throw new FormatException($"{what} has no {Describe(wanted)}");
    }

    /// <summary>
    /// Interfaces count as references, since a component may implement them, but collection
    /// interfaces do not.
    /// </summary>
    private static bool IsReferenceType(Type type) =>
        typeof(EngineObject).IsAssignableFrom(type) || type == typeof(Transform) || (type.IsInterface && !typeof(IEnumerable).IsAssignableFrom(type));

    /// <summary>
    /// A name must match case. A number is taken without a check against the names, so combined
    /// flags can be written.
    /// </summary>
    private static object ReadEnum(JsonElement e, Type type)
    {
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var n)) return Enum.ToObject(type, n);
        if (e.ValueKind == JsonValueKind.String && Enum.TryParse(type, e.GetString(), ignoreCase: false, out var value)) return value!;
        throw new FormatException($"'{e}' is not one of {string.Join(", ", Enum.GetNames(type))}");
    }

    /// <summary>
    /// Four numbers are x, y, z, w and are scaled to unit length: [0, 0, 0, 2] becomes (0, 0, 0,
    /// 1). Other input goes through the three-number form, so a list of five is told that 3 numbers
    /// were expected.
    /// </summary>
    private static Quaternion ReadRotation(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 4)
        {
            var q = Floats(e, 4, 4);
            return Quaternion.Normalize(new Quaternion(q[0], q[1], q[2], q[3]));
        }
        var d = Floats(e, 3, 3);
        return Euler.ToQuaternion(new Vector3(d[0], d[1], d[2]));
    }

    /// <summary>
    /// Text is parsed as hex; a list has three or four numbers, and alpha is 1 when left out.
    /// </summary>
    private static Color ReadColor(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.String)
            return Color.TryParseHex(e.GetString(), out var c) ? c : throw new FormatException($"'{e.GetString()}' is not a colour like \"#RRGGBB\"");
        var v = Floats(e, 3, 4);
        return new Color(v[0], v[1], v[2], v.Length > 3 ? v[3] : 1f);
    }

    private static double Number(JsonElement e) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out var d) && double.IsFinite(d) ? d : throw Expected("a number", e);

    // 1e39 is a finite double but an infinite float: a position or scale like that poisons physics and drawing.
    private static float Single(JsonElement e) =>
        (float)Number(e) is var f && float.IsFinite(f) ? f : throw Expected("a number within float range", e);

    /// <summary>
    /// The length is checked before a number is read, so callers may index up to min - 1 without a
    /// test.
    /// </summary>
    private static float[] Floats(JsonElement e, int min, int max)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() < min || e.GetArrayLength() > max)
            throw Expected(min == max ? $"a list of {min} numbers" : $"a list of {min} to {max} numbers", e);
        return e.EnumerateArray().Select(Single).ToArray();
    }

    private static FormatException Expected(string what, JsonElement got) => new($"expected {what}, got {Kind(got)}");

    private static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"the text \"{e.GetString()}\"",
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        _ => e.ValueKind.ToString().ToLowerInvariant(),
    };

    /// <summary>
    /// Cuts the arity suffix from generic names and recurses into the arguments, so a list of ints
    /// reads List&lt;Int32&gt;.
    /// </summary>
    internal static string Describe(Type t) => t.IsGenericType
        ? $"{t.Name[..t.Name.IndexOf('`')]}<{string.Join(", ", t.GetGenericArguments().Select(Describe))}>"
        : t.Name;
}
