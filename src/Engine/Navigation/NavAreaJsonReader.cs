/*
 * Turns level text into a NavArea from the outside in: Read parses the JSON and walks the regions
 * array, ReadRegion handles one entry, and ReadRing and TryReadFloat turn its polygons into finite
 * points. Callers pass down a field path that grows with depth, such as regions[1].holes[0][2], so
 * Error can name the exact spot. A region's geometry reaches NavRegionValidator only after its
 * rings have been read. The first problem found throws, so no partial area is returned.
 */
using System.Numerics;
using System.Text.Json;

namespace Engine.Navigation;

/// <summary>
/// Reads <c>{"regions":[{"y":0,"outline":[[x,z],...],"holes":[[[x,z],...],...]}]}</c>.
/// Every error names the file and the JSON field so level authors can find the bad entry.
/// </summary>
internal static class NavAreaJsonReader
{
    public static NavArea Read(string json, string fileName)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(fileName);

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException ex)
        {
            throw new FormatException($"{fileName}: invalid JSON at line {ex.LineNumber + 1}: {ex.Message}", ex);
        }

        // Elements are views into the document's memory, so the regions must be built from copied
        // floats before it is disposed.
        using (document)
        {
            JsonElement root = document.RootElement;
            // TryGetProperty throws on anything but an object, so the kind is tested first; a root
            // such as [] is then reported as a regions error.
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("regions", out JsonElement regions)
                || regions.ValueKind != JsonValueKind.Array)
                throw Error(fileName, "regions", "expected an array of regions");
            if (regions.GetArrayLength() == 0)
                throw Error(fileName, "regions", "expected at least one region");

            var list = new List<NavRegion>();
            int index = 0;
            foreach (JsonElement region in regions.EnumerateArray())
                list.Add(ReadRegion(region, $"regions[{index++}]", fileName));
            return new NavArea(list);
        }
    }

    private static NavRegion ReadRegion(JsonElement element, string field, string fileName)
    {
        if (element.ValueKind != JsonValueKind.Object)
            throw Error(fileName, field, "expected an object");

        float y = 0f;
        // A missing y leaves the height at 0, but an explicit null is an error, unlike for holes.
        if (element.TryGetProperty("y", out JsonElement yElement) && !TryReadFloat(yElement, out y))
            throw Error(fileName, $"{field}.y", "expected a number");

        if (!element.TryGetProperty("outline", out JsonElement outlineElement))
            throw Error(fileName, $"{field}.outline", "missing");
        Vector2[] outline = ReadRing(outlineElement, $"{field}.outline", fileName);

        var holes = new List<Vector2[]>();
        if (element.TryGetProperty("holes", out JsonElement holesElement) && holesElement.ValueKind != JsonValueKind.Null)
        {
            if (holesElement.ValueKind != JsonValueKind.Array)
                throw Error(fileName, $"{field}.holes", "expected an array of polygons");
            int h = 0;
            foreach (JsonElement hole in holesElement.EnumerateArray())
                holes.Add(ReadRing(hole, $"{field}.holes[{h++}]", fileName));
        }

        // The normalized rings are both checked and stored, so the region holds exactly what
        // passed validation.
        Vector2[] ring = NavRegionValidator.Normalize(outline);
        Vector2[][] holeRings = holes.Select(NavRegionValidator.Normalize).ToArray();
        if (NavRegionValidator.FindProblem(ring, holeRings) is { } problem)
            throw Error(fileName, $"{field}.{problem.Field}", problem.Message);
        return new NavRegion(ring, holeRings, y);
    }

    private static Vector2[] ReadRing(JsonElement element, string field, string fileName)
    {
        if (element.ValueKind != JsonValueKind.Array)
            throw Error(fileName, field, "expected an array of [x, z] points");
        // Catches a missing level of brackets, which would otherwise read as a too-short polygon.
        if (element.GetArrayLength() > 0 && element[0].ValueKind == JsonValueKind.Number)
            throw Error(fileName, field, "expected an array of [x, z] points");
        if (element.GetArrayLength() < 3)
            throw Error(fileName, field, "expected at least 3 points");

        var points = new Vector2[element.GetArrayLength()];
        int i = 0;
        foreach (JsonElement point in element.EnumerateArray())
        {
            // The kind test must come first, because GetArrayLength and indexing throw
            // InvalidOperationException on a non-array.
            if (point.ValueKind != JsonValueKind.Array
                || point.GetArrayLength() != 2
                || !TryReadFloat(point[0], out float x)
                || !TryReadFloat(point[1], out float z))
                throw Error(fileName, $"{field}[{i}]", "expected [x, z]");
            // The index advances only after a point is accepted, so the error above names the
            // failing point.
            points[i++] = new Vector2(x, z);
        }
        return points;
    }

    private static bool TryReadFloat(JsonElement element, out float value)
    {
        value = 0f;
        if (element.ValueKind != JsonValueKind.Number || !element.TryGetDouble(out double d))
            return false;
        // Finiteness is tested after narrowing: 1e39 fits a double but becomes infinity as a
        // float, and is rejected.
        value = (float)d;
        return float.IsFinite(value);
    }

    private static FormatException Error(string fileName, string field, string message) =>
        new($"{fileName}: {field}: {message}");
}
