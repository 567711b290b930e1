namespace Mergefall.Platform;

/// <summary>
/// The languages the platform can report for the device. Stored as integers in configuration assets
/// (which may also write the name); <see cref="Unknown"/> is a language the list does not hold.
/// </summary>
public enum SystemLanguage
{
    Unknown = 0,
    English = 1,
    Arabic = 2,
    Bulgarian = 3,
    Catalan = 4,
    ChineseSimplified = 5,
    ChineseTraditional = 6,
    Croatian = 7,
    Czech = 8,
    Danish = 9,
    Dutch = 10,
    Estonian = 11,
    Finnish = 12,
    French = 13,
    German = 14,
    Greek = 15,
    Hebrew = 16,
    Hindi = 17,
    Hungarian = 18,
    Indonesian = 19,
    Italian = 20,
    Japanese = 21,
    Korean = 22,
    Latvian = 23,
    Lithuanian = 24,
    Malay = 25,
    Norwegian = 26,
    Polish = 27,
    Portuguese = 28,
    Romanian = 29,
    Russian = 30,
    Serbian = 31,
    Slovak = 32,
    Slovenian = 33,
    Spanish = 34,
    Swedish = 35,
    Thai = 36,
    Turkish = 37,
    Ukrainian = 38,
    Vietnamese = 39,
}
