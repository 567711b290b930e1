namespace Mergefall.Platform.Storage;

/// <summary>
/// Turns a name written in JSON into the object it names, for record fields that hold a reference
/// (a <see cref="Scene.Template"/> or an <see cref="Assets.Asset"/>) rather than a nested record.
/// </summary>
public interface IReferenceResolver
{
    /// <summary>The object of type <paramref name="type"/> called <paramref name="name"/>, or null when there is none.</summary>
    object? Resolve(Type type, string name);
}
