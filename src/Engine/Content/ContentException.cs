namespace Engine.Content;

/// <summary>A content file that cannot be used; the message names the file, the object and the field.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string? objectPath, string? field, string problem)
        : base(Format(file, objectPath, field, problem))
    {
        File = file;
        ObjectPath = objectPath;
        Field = field;
    }

    public string File { get; }
    public string? ObjectPath { get; }
    public string? Field { get; }

    private static string Format(string file, string? obj, string? field, string problem)
    {
        var where = file;
        if (!string.IsNullOrEmpty(obj)) where += $", object '{obj}'";
        if (!string.IsNullOrEmpty(field)) where += $", field '{field}'";
        return $"{where}: {problem}";
    }
}
