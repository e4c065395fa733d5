namespace Kavo.Game;

/// <summary>
/// One problem found in the content folder: which file, which field inside it, and what is wrong.
/// Printed as "content/levels/GrandCanyon/pack0/level2.json: objects[3].kind: unknown kind 'roc'".
/// </summary>
public sealed record ContentError(string File, string Field, string Message)
{
    public override string ToString() => Field.Length == 0 ? $"{File}: {Message}" : $"{File}: {Field}: {Message}";
}

/// <summary>Collects content errors instead of stopping at the first, so one start-up shows every fault.</summary>
public sealed class ContentErrorList
{
    private readonly List<ContentError> _errors = new();

    public IReadOnlyList<ContentError> Errors => _errors;

    public int Count => _errors.Count;

    public void Add(string file, string field, string message) => _errors.Add(new ContentError(file, field, message));

    public void AddRange(IEnumerable<ContentError> errors) => _errors.AddRange(errors);
}
