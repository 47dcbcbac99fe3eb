/*
 * Compiles JSON in two stages: reading a file turns each value into a Factory, and running the
 * factories later yields the values for one copy. CompileMembers matches the keys of an object to
 * the slots of MemberMap and calls Compile for each value; Compile picks a reader by the member's
 * type, and ListOf and PlainObject call back into it for nested values. Plain values are fixed at
 * the first stage. References to objects, templates and assets wait for the second, where the
 * BuildContext supplies the copy's objects and the content library. InstanceBuilder runs the
 * factories once all objects of the copy exist.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Engine.Objects;

namespace Engine.Content;

/// <summary>
/// Turns a JSON value into a factory for a value of a member's type. Checks happen here, once,
/// so a broken file is reported when it is read, not when a copy is made.
/// </summary>
internal static class ValueCompiler
{
    /// <summary>
    /// May run many times, once for each copy, so it must not change what it captured in a way a
    /// later copy would notice. A constant ignores the context, which lets CompileMembers run one
    /// with null to check its range.
    /// </summary>
    public delegate object? Factory(BuildContext ctx);

    /// <summary>
    /// The order of the tests matters: null comes before the Nullable wrapper is taken off, and
    /// assets and object references come before PlainObject, which would otherwise take them for
    /// classes to fill in.
    /// </summary>
    public static Factory Compile(Type type, JsonElement json, Site site, ContentLibrary lib)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        if (json.ValueKind == JsonValueKind.Null)
        {
            // An int member refuses null, while int? and reference types accept it.
            if (type.IsValueType && underlying == null) throw site.Error($"null is not a {Describe(type)}");
            return static _ => null;
        }
        if (underlying != null) type = underlying;

        if (type == typeof(string))
        {
            if (json.ValueKind != JsonValueKind.String) throw site.Error($"expected text, got {json.ValueKind}");
            var s = json.GetString();
            return _ => s;
        }
        if (type == typeof(bool))
        {
            if (json.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw site.Error($"expected true or false, got {json.ValueKind}");
            // Boxed once here, so that copies do not box it again.
            object b = json.GetBoolean();
            return _ => b;
        }
        if (IsNumber(type)) return Constant(Number(type, json, site));
        if (type.IsEnum) return Constant(EnumValue(type, json, site));
        if (type == typeof(Vector2)) { var v = Floats(json, 2, site); return Constant(new Vector2(v[0], v[1])); }
        if (type == typeof(Vector3)) { var v = Floats(json, 3, site); return Constant(new Vector3(v[0], v[1], v[2])); }
        if (type == typeof(Vector4)) { var v = Floats(json, 4, site); return Constant(new Vector4(v[0], v[1], v[2], v[3])); }
        if (type == typeof(Quaternion)) return Constant(Rotation(json, site));
        if (type == typeof(Color)) return Constant(ColorValue(json, site));
        if (type == typeof(Template)) return TemplateRef(json, site, lib);
        if (typeof(ConfigAsset).IsAssignableFrom(type)) return AssetRef(type, json, site, lib);
        if (IsObjectReference(type)) return ObjectRef(type, json, site);
        if (type.IsArray) return ListOf(type.GetElementType()!, json, site, lib, asArray: true);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return ListOf(type.GetGenericArguments()[0], json, site, lib, asArray: false);
        // "&&" binds before "||": the first half takes a class or struct that can be created as it
        // is, the second an abstract type whose JSON names a subtype in "$type".
        if (json.ValueKind == JsonValueKind.Object && (type.IsClass || type.IsValueType) && !type.IsAbstract || json.ValueKind == JsonValueKind.Object && HasTypeTag(json))
            return PlainObject(type, json, site, lib);
        throw site.Error($"cannot read a {Describe(type)} from {json.ValueKind}");
    }

    private static bool HasTypeTag(JsonElement json) => json.TryGetProperty("$type", out _);

    /// <summary>
    /// Every run returns the same boxed object. Numbers, enums and vectors are unboxed when they
    /// are set, so copies do not share state through it.
    /// </summary>
    private static Factory Constant(object value) => _ => value;

    /// <summary>
    /// Any interface counts as a reference: the member is filled with a component found by that
    /// interface, not with an object written in the JSON.
    /// </summary>
    public static bool IsObjectReference(Type type) =>
        type == typeof(SceneObject) || type == typeof(Objects.Transform) || typeof(Component).IsAssignableFrom(type) || type.IsInterface;

    private static bool IsNumber(Type t) =>
        t == typeof(int) || t == typeof(float) || t == typeof(double) || t == typeof(long) || t == typeof(short) ||
        t == typeof(byte) || t == typeof(uint) || t == typeof(ulong) || t == typeof(decimal);

    /// <summary>
    /// The returned box must have exactly the member's type, since the setters work by reflection
    /// or by a cast. Types other than float, double and decimal are read as a long first: 2.5 is
    /// refused as not whole, and 300 for a byte overflows in ChangeType and is reported as out of
    /// range.
    /// </summary>
    private static object Number(Type t, JsonElement json, Site site)
    {
        if (json.ValueKind != JsonValueKind.Number) throw site.Error($"expected a number, got {json.ValueKind}");
        try
        {
            if (t == typeof(float)) return json.GetSingle();
            if (t == typeof(double)) return json.GetDouble();
            if (t == typeof(decimal)) return json.GetDecimal();
            if (!json.TryGetInt64(out var whole)) throw site.Error($"expected a whole number, got {json.GetRawText()}");
            return Convert.ChangeType(whole, t, CultureInfo.InvariantCulture);
        }
        catch (OverflowException) { throw site.Error($"{json.GetRawText()} is out of range for {Describe(t)}"); }
    }

    private static object EnumValue(Type t, JsonElement json, Site site)
    {
        // Names match by exact case. TryParse also accepts digits in text and lists such as "A,
        // B", so IsDefined then refuses a result that has no name of its own.
        if (json.ValueKind == JsonValueKind.String && Enum.TryParse(t, json.GetString(), false, out var e) &&
            Enum.IsDefined(t, e!))
            return e!;
        // A JSON number is converted as it stands, without the IsDefined test, so a combination of
        // flags can be written this way.
        if (json.ValueKind == JsonValueKind.Number && json.TryGetInt32(out var i)) return Enum.ToObject(t, i);
        throw site.Error($"'{json}' is not one of {string.Join(", ", Enum.GetNames(t))}");
    }

    public static float[] Floats(JsonElement json, int count, Site site)
    {
        // The kind is tested first because GetArrayLength throws on anything but an array.
        if (json.ValueKind != JsonValueKind.Array || json.GetArrayLength() != count)
            throw site.Error($"expected an array of {count} numbers");
        var r = new float[count];
        var i = 0;
        foreach (var e in json.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Number) throw site.Error($"expected an array of {count} numbers");
            r[i++] = e.GetSingle();
        }
        return r;
    }

    /// <summary>Three numbers are Euler degrees; four are a quaternion (x, y, z, w).</summary>
    public static Quaternion Rotation(JsonElement json, Site site)
    {
        // Anything but an array of four goes on to the three-number read, whose error therefore
        // speaks of 3 numbers even when five were given.
        if (json.ValueKind == JsonValueKind.Array && json.GetArrayLength() == 4)
        {
            var q = Floats(json, 4, site);
            // Content need not give unit length: [0, 0, 0, 2] becomes (0, 0, 0, 1).
            return Quaternion.Normalize(new Quaternion(q[0], q[1], q[2], q[3]));
        }
        var e = Floats(json, 3, site);
        return MathUtil.FromEuler(new Vector3(e[0], e[1], e[2]));
    }

    public static Color ColorValue(JsonElement json, Site site)
    {
        // Text that does not parse falls through to the error at the end, which lists the accepted
        // forms.
        if (json.ValueKind == JsonValueKind.String && Color.TryParse(json.GetString()!, out var c)) return c;
        if (json.ValueKind == JsonValueKind.Array && json.GetArrayLength() is 3 or 4)
        {
            var n = json.GetArrayLength();
            var v = Floats(json, n, site);
            // Three numbers give a fully opaque colour, with alpha 255.
            return new Color(ToByte(v[0]), ToByte(v[1]), ToByte(v[2]), n == 4 ? ToByte(v[3]) : (byte)255);
        }
        throw site.Error("expected a colour as \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b(, a)] in 0..255");
    }

    /// <summary>
    /// Out-of-range channels are clamped, not refused: 300 gives 255 and -5 gives 0. Halves round
    /// to the even number, so 2.5 gives 2.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v), 0, 255);

    private static Factory TemplateRef(JsonElement json, Site site, ContentLibrary lib)
    {
        if (json.ValueKind != JsonValueKind.String) throw site.Error("expected a template name");
        var name = json.GetString()!;
        // Only the file's presence is checked now. Loading waits for the factory, so compiling a
        // template does not load the ones it names, and two templates may name each other.
        if (!lib.HasFile(ContentKind.Templates, name)) throw site.Error($"no template named '{name}'");
        return ctx => ctx.Content.LoadTemplate(name);
    }

    private static Factory AssetRef(Type type, JsonElement json, Site site, ContentLibrary lib)
    {
        if (json.ValueKind == JsonValueKind.String)
        {
            var name = json.GetString()!;
            if (!lib.HasFile(ContentKind.Assets, name)) throw site.Error($"no asset named '{name}'");
            return ctx =>
            {
                // The asset's real type is known only once it is loaded, so a mismatch shows when
                // the factory runs, not when the file is read.
                var asset = ctx.Content.LoadAsset(name);
                if (!type.IsInstanceOfType(asset))
                    throw site.Error($"asset '{name}' is a {asset.GetType().Name}, not a {type.Name}");
                return asset;
            };
        }
        if (json.ValueKind == JsonValueKind.Object)
        {
            // An asset written in place is one shared object, like a named one.
            var plain = PlainObject(type, json, site, lib);
            // Lives as long as the compiled factory. The first run builds the asset, with its
            // OnLoaded and FindProblem steps, and later runs return that object; if the first run
            // throws, this stays null and the next run tries again.
            object? shared = null;
            return ctx => shared ??= plain(ctx);
        }
        throw site.Error($"expected the name of a {type.Name} asset");
    }

    private static Factory ObjectRef(Type type, JsonElement json, Site site)
    {
        if (json.ValueKind != JsonValueKind.String || !(json.GetString()!.StartsWith('@')))
            throw site.Error($"expected a reference \"@path/to/object\" for a {Describe(type)}");
        var path = json.GetString()![1..];
        return ctx =>
        {
            // Looked up on each run because every copy has its own objects. The path can only be
            // checked here, once the hierarchy is built, so a wrong one is not found when the file
            // is read.
            var target = ctx.Resolve(path);
            if (target == null) throw site.Error($"no object at '@{path}'");
            if (type == typeof(SceneObject)) return target;
            if (type == typeof(Objects.Transform)) return target.Transform;
            var c = target.GetComponent(type);
            if (c == null) throw site.Error($"object '@{path}' has no {type.Name}");
            return c;
        };
    }

    private static Factory ListOf(Type element, JsonElement json, Site site, ContentLibrary lib, bool asArray)
    {
        if (json.ValueKind != JsonValueKind.Array) throw site.Error($"expected an array of {Describe(element)}");
        var items = new List<Factory>();
        var i = 0;
        // Each item gets a site with its index, so an error in the third one points at "[2]".
        foreach (var e in json.EnumerateArray()) items.Add(Compile(element, e, site.Sub($"[{i++}]"), lib));
        var listType = typeof(List<>).MakeGenericType(element);
        return ctx =>
        {
            if (asArray)
            {
                // A new array or list is made on every run, so a copy that changes its own leaves
                // the others alone.
                var arr = Array.CreateInstance(element, items.Count);
                for (var k = 0; k < items.Count; k++) arr.SetValue(items[k](ctx), k);
                return arr;
            }
            var list = (IList)Activator.CreateInstance(listType)!;
            foreach (var f in items) list.Add(f(ctx));
            return list;
        };
    }

    /// <summary>An object of plain data: "$type" may name a subtype; every other key names a member.</summary>
    public static Factory PlainObject(Type type, JsonElement json, Site site, ContentLibrary lib, bool topLevel = false)
    {
        var concrete = type;
        // The JSON must be an object here, as TryGetProperty throws on other kinds; Compile and
        // AssetRef test for that before calling.
        if (json.TryGetProperty("$type", out var tag))
        {
            // A "$type" that is not text, is unknown to the library or does not fit the member's
            // type gets the same error.
            var named = tag.ValueKind == JsonValueKind.String ? lib.Types.Find(tag.GetString()!) : null;
            if (named == null || !type.IsAssignableFrom(named))
                throw site.Error($"'$type' {tag} is not a kind of {type.Name}");
            concrete = named;
        }
        // Tested after "$type" has been applied, so an abstract member type is fine as long as the
        // subtype named is concrete.
        if (concrete.IsAbstract || concrete.IsInterface) throw site.Error($"{type.Name} needs a \"$type\"");
        if (typeof(Component).IsAssignableFrom(concrete)) throw site.Error($"a {concrete.Name} is a component; refer to it with \"@path\"");
        // Puts the path in front of nested names in errors: a key "Speed" inside "Weapon" is
        // reported as "Weapon.Speed", and at the top level as "Speed".
        var prefix = topLevel ? "" : site.Field + ".";
        var fields = CompileMembers(concrete, json, site.File, site.ObjectPath, prefix, lib);
        return ctx =>
        {
            // The parameterless constructor may be non-public. A struct stays boxed in this
            // variable, so the setters change this one box and not a copy.
            var obj = Activator.CreateInstance(concrete, nonPublic: true)!;
            foreach (var (slot, f) in fields) slot.Set(obj, f(ctx));
            if (obj is ConfigAsset asset)
            {
                // OnLoaded runs after all fields are set and before FindProblem, which therefore
                // judges the asset as OnLoaded left it.
                asset.OnLoaded();
                if (asset.FindProblem() is { } p) throw new ContentException(site.File, site.ObjectPath, prefix + p.Field, p.Problem);
            }
            return obj;
        };
    }

    /// <summary>Compiles every key of a JSON object (but "$type") against the members of a type.</summary>
    public static List<(MemberSlot slot, Factory value)> CompileMembers(Type type, JsonElement json, string file,
        string? objectPath, string fieldPrefix, ContentLibrary lib, ICollection<string>? skip = null)
    {
        var members = MemberMap.For(type);
        var result = new List<(MemberSlot, Factory)>();
        foreach (var prop in json.EnumerateObject())
        {
            // "$type" is PlainObject's to read, and the keys in skip are left to the caller;
            // without this both would be reported as unknown fields.
            if (prop.Name == "$type" || skip != null && skip.Contains(prop.Name)) continue;
            var site = new Site(file, objectPath, fieldPrefix + prop.Name);
            if (!members.TryGetValue(prop.Name, out var slot)) throw site.Error($"{type.Name} has no field '{prop.Name}'");
            var value = Compile(slot.Type, prop.Value, site, lib);
            // A number compiles to a constant, so its range is checked once, here.
            if (slot.Range?.Problem(value(null!)) is { } outOfRange) throw site.Error(outOfRange);
            // Kept in the order of the file, and a key written twice is added twice, so the later
            // value is set last and wins.
            result.Add((slot, value));
            // Only text can name a file, so a null in such a field passes without a check.
            if (slot.File is { } named && prop.Value.ValueKind == JsonValueKind.String) RequireFile(named, prop.Value.GetString()!, site, lib);
        }
        return result;
    }

    // A field that names a file of content/ names one that is there; whether that file is whole is ContentFiles' check.
    private static void RequireFile(ContentFileAttribute file, string name, Site site, ContentLibrary lib)
    {
        // A null path means the name itself was not accepted, which gets a different error from a
        // good name whose file is missing.
        var path = ContentFiles.PathOf(lib, file, name);
        if (path == null) throw site.Error($"'{name}' is no name of a file in content/{file.Folder}");
        if (Platform.FileKind.Of(path) == Platform.PathKind.Missing)
            throw site.Error($"names '{name}', but content/{file.Folder}/{name}{file.Extension} is missing");
    }

    /// <summary>
    /// Reflection calls a list of ints "List`1"; this cuts at the backtick and adds the arguments,
    /// giving "List&lt;Int32&gt;", and calls itself for nested generics.
    /// </summary>
    private static string Describe(Type t) => t.IsGenericType ? t.Name.Split('`')[0] + "<" + string.Join(",", t.GetGenericArguments().Select(Describe)) + ">" : t.Name;
}
