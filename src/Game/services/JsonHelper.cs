using Mergefall.Platform.Storage;

namespace Mergefall.Game.Services;

/// <summary>Wraps arrays in a record with one field "name", so that the record serializer can write and read them.</summary>
public static class JsonHelper
{
    public static string ToJson<T>(T[] array) => ToJson(array, prettyPrint: false);

    public static string ToJson<T>(T[] array, bool prettyPrint) =>
        JsonRecord.ToJson(new Wrapper<T> { name = array }, prettyPrint);

    public static T[] FromJson<T>(string json) => FromJson<T>(json, null);

    /// <summary>As <see cref="FromJson{T}(string)"/>, noting in <paramref name="problems"/> every value that was not read as written.</summary>
    public static T[] FromJson<T>(string json, ICollection<string>? problems) =>
        JsonRecord.FromJson<Wrapper<T>>(json, null, problems).name ?? [];

    /// <summary>The file's top-level record.</summary>
    public class Wrapper<T>
    {
        public T[] name = [];
    }
}
