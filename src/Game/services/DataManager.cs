using System.Text;
using Mergefall.Game.Core;
using Mergefall.Platform;
using Mergefall.Platform.Assets;
using Mergefall.Platform.Storage;

namespace Mergefall.Game.Services;

/// <summary>
/// Keeps lists of records in JSON files in the persistent data folder, one file per record type (or per
/// file name given), plain or scrambled; it can also read a list from a text asset of the resources.
/// Records match when the stored record's (or the given one's) <c>CompareTo</c> answers exactly 1.
/// Errors of the file system, Base64 and JSON reach the caller.
/// </summary>
public class DataManager : ScriptableBase
{
    private const string WriteRefused = "WriteJson function can not add a data to RESOURCES after build (Attention: writeToResources can not be true)!";
    private const string RemoveRefused = "RemoveFromJson function can not remove a data from RESOURCES after build (Attention: ReadFromResources can not be true)!";
    private const string UpdateRefused = "UpdateDataFromJson function can not update a data from RESOURCES after build (Attention: ReadFromResources can not be true)!";

    /// <summary>The scrambler's seven-letter key word (an asset may set another); reading and writing must use the same.</summary>
    public string password = "";

    /// <summary>The full path that the last operation on the data folder computed.</summary>
    public string dataPath = "";

    /// <summary>The scrambler's key word (a setting of the asset, not a word built into the code).</summary>
    public string PASSWORD => password;

    public bool HasJSONData<T>(string fileName) => TextFiles.Exists(PathFor<T>(fileName));

    public void DeleteJSONData<T>(string fileName) => TextFiles.Delete(PathFor<T>(fileName));

    /// <summary>The stored list in file order, or null when there is no file, asset or text.</summary>
    public List<T>? ReadJson<T>(bool readFromResources, bool decrypt, string fileName) =>
        ReadJson<T>(readFromResources, decrypt, fileName, null);

    /// <summary>
    /// As the read above, noting in <paramref name="problems"/> every value that was not read as written (a wrong
    /// type, a number out of range, an unknown key), so the caller can keep a copy of a file it read only in part.
    /// </summary>
    public List<T>? ReadJson<T>(bool readFromResources, bool decrypt, string fileName, ICollection<string>? problems)
    {
        string text;
        if (readFromResources)
        {
            text = TextAssets.Load(BaseName<T>(fileName));
        }
        else
        {
            text = TextFiles.ReadAllText(PathFor<T>(fileName));
        }

        return Parse<T>(text, decrypt, problems);
    }

    /// <summary>The list in a text asset handed over by the caller; null when its text is empty.</summary>
    public List<T>? ReadJson<T>(string jsonTextAsset, bool decrypt) => Parse<T>(jsonTextAsset, decrypt);

    /// <summary>The first stored record that matches <paramref name="data"/>, or null.</summary>
    public T? ReadJson<T>(T data, bool readFromResources, bool decrypt, string fileName)
        where T : class, IComparable<T>
    {
        var list = ReadJson<T>(readFromResources, decrypt, fileName);
        return list?.Find(stored => stored.CompareTo(data) == 1);
    }

    /// <summary>Replaces the file's list by <paramref name="newData"/>, or with <paramref name="append"/> adds it after the stored records.</summary>
    public void WriteJson<T>(List<T> newData, bool append, bool writeToResources, bool encrypt, string fileName)
    {
        ArgumentNullException.ThrowIfNull(newData);
        if (writeToResources)
        {
            Debug.Log(WriteRefused);
            return;
        }

        var path = PathFor<T>(fileName);
        var list = newData;
        if (append && TextFiles.Exists(path))
        {
            list = [.. Parse<T>(TextFiles.ReadAllText(path), encrypt) ?? [], .. newData];
        }

        // Replacing is one atomic write over the old file rather than a delete and a new write, so a crash
        // in between can never lose the saved list.
        Store(path, list, encrypt);
    }

    public void WriteJson<T>(T newData, bool append, bool writeToResources, bool encrypt, string fileName) =>
        WriteJson([newData], append, writeToResources, encrypt, fileName);

    /// <summary>Adds one record in front of the stored ones.</summary>
    public void WriteJson<T>(T data, bool writeToResources, bool encrypt, string fileName)
    {
        if (writeToResources)
        {
            Debug.Log(WriteRefused);
            return;
        }

        var path = PathFor<T>(fileName);
        List<T> list = [data, .. Parse<T>(TextFiles.ReadAllText(path), encrypt) ?? []];
        Store(path, list, encrypt);
    }

    /// <summary>Removes every stored record that matches one of <paramref name="datas"/> (asked of the given item); the count removed.</summary>
    public int RemoveAllFromJson<T>(bool readFromResources, bool decrypt, string fileName, params T[] datas)
        where T : IComparable<T> =>
        Remove(readFromResources, decrypt, fileName, (stored, given) => given.CompareTo(stored) == 1, datas);

    /// <summary>Removes the stored records that match one of <paramref name="datas"/> (asked of the stored record); the count removed.</summary>
    public int RemoveFromJson<T>(bool readFromResources, bool decrypt, string fileName, params T[] datas)
        where T : IComparable<T> =>
        Remove(readFromResources, decrypt, fileName, (stored, given) => stored.CompareTo(given) == 1, datas);

    /// <summary>Removes the records matching <paramref name="oldData"/>, appends <paramref name="newData"/>, writes back; true when the file held a list.</summary>
    public bool UpdateDataFromJson<T>(T oldData, T newData, bool readFromResources, bool hasEncryption, string fileName)
        where T : IComparable<T>
    {
        if (readFromResources)
        {
            Debug.Log(UpdateRefused);
            return false;
        }

        var path = PathFor<T>(fileName);
        var list = Parse<T>(TextFiles.ReadAllText(path), hasEncryption);
        if (list == null)
        {
            return false;
        }

        list.RemoveAll(stored => stored.CompareTo(oldData) == 1);
        list.Add(newData);
        Store(path, list, hasEncryption);
        return true;
    }

    /// <summary>Shifts every UTF-16 code unit by the key word's sum and writes the result's UTF-8 bytes as Base64.</summary>
    public string Encrypt(string data) => Convert.ToBase64String(Encoding.UTF8.GetBytes(Shift(data, Key())));

    /// <summary>Reverses <see cref="Encrypt"/>.</summary>
    public string Decrypt(string data) => Shift(Encoding.UTF8.GetString(Convert.FromBase64String(data)), -Key());

    private int Remove<T>(bool readFromResources, bool decrypt, string fileName, Func<T, T, bool> matches, T[] datas)
    {
        if (readFromResources)
        {
            Debug.Log(RemoveRefused);
            return 0;
        }

        var path = PathFor<T>(fileName);
        var list = Parse<T>(TextFiles.ReadAllText(path), decrypt);
        if (list == null)
        {
            return 0;
        }

        var removed = list.RemoveAll(stored => Array.Exists(datas, given => matches(stored, given)));
        if (removed > 0)
        {
            Store(path, list, decrypt);
        }

        return removed;
    }

    private List<T>? Parse<T>(string? text, bool decrypt, ICollection<string>? problems = null)
    {
        if (string.IsNullOrEmpty(text))
        {
            return null;
        }

        if (decrypt)
        {
            text = Decrypt(text);
        }

        return [.. JsonHelper.FromJson<T>(text, problems)];
    }

    private void Store<T>(string path, List<T> list, bool encrypt)
    {
        var json = JsonHelper.ToJson(list.ToArray(), prettyPrint: true);
        TextFiles.WriteAllText(path, encrypt ? Encrypt(json) : json);
    }

    private string PathFor<T>(string fileName)
    {
        dataPath = DataFolder.Current.GetPath(FileNameOf<T>(fileName));
        return dataPath;
    }

    /// <summary>The name of the file (in the data folder) that keeps the records of <typeparamref name="T"/>.</summary>
    public static string FileNameOf<T>(string fileName) => BaseName<T>(fileName) + ".json";

    /// <summary>The file name when given, else the record type's full name (namespace, a dot, type name).</summary>
    private static string BaseName<T>(string fileName)
    {
        if (!string.IsNullOrEmpty(fileName))
        {
            return fileName;
        }

        var type = typeof(T);
        return string.IsNullOrEmpty(type.Namespace) ? type.Name : type.Namespace + "." + type.Name;
    }

    private int Key()
    {
        if (string.IsNullOrEmpty(password))
        {
            throw new InvalidOperationException("The data files' key word is not set in the DataManager asset.");
        }

        var sum = 0;
        foreach (var c in password)
        {
            sum += c;
        }

        return sum;
    }

    private static string Shift(string text, int amount)
    {
        return string.Create(text.Length, (text, amount), static (span, state) =>
        {
            for (var i = 0; i < span.Length; i++)
            {
                span[i] = (char)((state.text[i] + state.amount) & 0xFFFF);
            }
        });
    }
}
