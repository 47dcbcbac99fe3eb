/*
 * Turns the JSON of one object, and by recursion its children, into an ObjectPlan that
 * InstanceBuilder can copy many times. Template and name are read first, because the name
 * completes the path that later errors report; the other keys follow in file order. Component
 * fields go through ValueCompiler, which leaves factories in the plan instead of finished values.
 * Bad input ends the read with a ContentException naming file, object path and field.
 */
using System.Text.Json;
using Engine.Objects;

namespace Engine.Content;

/// <summary>Reads object descriptions (templates and scene objects) into plans, checking every field.</summary>
internal static class PlanReader
{
    /// <summary>
    /// A key outside this set is an error, so a misspelt key is reported instead of silently
    /// ignored; the set also supplies the list in that message.
    /// </summary>
    private static readonly HashSet<string> ObjectKeys = new()
    {
        "name", "tag", "active", "keep", "position", "rotation", "scale", "template", "components", "children",
    };

    public static ObjectPlan Read(JsonElement json, string file, string parentPath, ContentLibrary lib)
    {
        if (json.ValueKind != JsonValueKind.Object) throw new ContentException(file, parentPath, null, "expected an object description");
        var plan = new ObjectPlan();
        if (json.TryGetProperty("template", out var tpl))
        {
            // Errors up to the name check carry the parent's path, since this object's own name is
            // not known yet.
            if (tpl.ValueKind != JsonValueKind.String) throw new ContentException(file, parentPath, "template", "expected a template name");
            plan.TemplateName = tpl.GetString();
            if (!lib.HasFile(ContentKind.Templates, plan.TemplateName!))
                throw new ContentException(file, parentPath, "template", $"no template named '{plan.TemplateName}'");
            // Read the nested template now, so a template that contains itself is found here, not by a stack overflow.
            lib.LoadTemplate(plan.TemplateName!);
            // The template's name is only the default: a "name" key below replaces it, and
            // InstanceBuilder.Build gives the result to the copied root.
            plan.Name = plan.TemplateName!;
        }
        if (json.TryGetProperty("name", out var name))
        {
            if (name.ValueKind != JsonValueKind.String) throw new ContentException(file, parentPath, "name", "expected text");
            plan.Name = name.GetString()!;
        }
        // A child "Wheel" under "Car" gets "Car/Wheel"; a root's path is just its name.
        var path = string.IsNullOrEmpty(parentPath) ? plan.Name : parentPath + "/" + plan.Name;
        foreach (var prop in json.EnumerateObject())
        {
            if (!ObjectKeys.Contains(prop.Name))
                throw new ContentException(file, path, prop.Name, $"unknown key (expected one of {string.Join(", ", ObjectKeys)})");
            var site = new Site(file, path, prop.Name);
            var v = prop.Value;
            // "name" and "template" pass the key check but have no case here, as both were handled
            // above.
            switch (prop.Name)
            {
                case "tag":
                    if (v.ValueKind != JsonValueKind.String) throw site.Error("expected text");
                    plan.Tag = v.GetString();
                    break;
                case "active":
                    if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw site.Error("expected true or false");
                    plan.Active = v.GetBoolean();
                    break;
                // InstanceBuilder.Build acts on this only for an object built without a parent.
                case "keep":
                    if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw site.Error("expected true or false");
                    plan.KeepAcrossScenes = v.GetBoolean();
                    break;
                // Without this key Position stays null, and InstanceBuilder.Build then keeps the
                // value the transform already has, such as the one from a nested template.
                // Rotation and scale work the same way.
                case "position":
                    var p = ValueCompiler.Floats(v, 3, site);
                    plan.Position = new(p[0], p[1], p[2]);
                    break;
                case "rotation":
                    plan.Rotation = ValueCompiler.Rotation(v, site);
                    break;
                case "scale":
                    // A single number scales all axes alike: 2 gives (2, 2, 2).
                    if (v.ValueKind == JsonValueKind.Number) plan.Scale = new(v.GetSingle());
                    else { var s = ValueCompiler.Floats(v, 3, site); plan.Scale = new(s[0], s[1], s[2]); }
                    break;
                // When the object also names a template, these components and the children below
                // are added to what the template brings.
                case "components":
                    if (v.ValueKind != JsonValueKind.Array) throw site.Error("expected an array of components");
                    var i = 0;
                    foreach (var c in v.EnumerateArray()) plan.Components.Add(ReadComponent(c, file, path, $"components[{i++}]", lib));
                    break;
                case "children":
                    if (v.ValueKind != JsonValueKind.Array) throw site.Error("expected an array of objects");
                    foreach (var c in v.EnumerateArray()) plan.Children.Add(Read(c, file, path, lib));
                    break;
            }
        }
        return plan;
    }

    private static ComponentPlan ReadComponent(JsonElement json, string file, string path, string field, ContentLibrary lib)
    {
        if (json.ValueKind != JsonValueKind.Object || !json.TryGetProperty("$type", out var t) || t.ValueKind != JsonValueKind.String)
            throw new ContentException(file, path, field, "a component needs \"$type\"");
        var typeName = t.GetString()!;
        var type = lib.Types.Find(typeName);
        if (type == null || !typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ContentException(file, path, field, $"'{typeName}' is not a component kind");
        // The prefix makes errors name the component as well as the field, as in "Door.Speed".
        var plan = new ComponentPlan(type);
        plan.Fields.AddRange(ValueCompiler.CompileMembers(type, json, file, path, typeName + ".", lib));
        return plan;
    }
}
