namespace Wreckyard.Content.Data;

/// <summary>A data file that is missing, unreadable or wrong; names the file and the field.</summary>
public sealed class ContentError : Exception
{
    public string File { get; }
    public string Field { get; }
    public string Problem { get; }

    public ContentError(string file, string field, string problem)
        : base(field.Length > 0 ? $"{file}: {field}: {problem}" : $"{file}: {problem}")
    {
        File = file;
        Field = field;
        Problem = problem;
    }
}
