using System.Text.Encodings.Web;
using System.Text.Json;

namespace Mergefall.Backend;

/// <summary>
/// Our own promoted games: their names, store pages and the look of their icon and clip, which
/// <see cref="PromoPictures"/> paints. The built-in list names the pictures under this server's own address.
/// </summary>
internal static class PromotedGames
{
    internal sealed record Game(string Slug, string Name, uint Colour, uint Accent, Motion Motion);

    internal enum Motion
    {
        Bounce,
        Orbit,
        Grow,
    }

    public static readonly Game[] All =
    [
        new("stack-tumble", "Stack Tumble", 0xFF7A45u, 0xFFD166u, Motion.Bounce),
        new("orbit-hop", "Orbit Hop", 0x3A86FFu, 0xB8F2E6u, Motion.Orbit),
        new("pixel-garden", "Pixel Garden", 0x2A9D8Fu, 0xF4A261u, Motion.Grow),
    ];

    private static readonly JsonSerializerOptions Pretty = new() { WriteIndented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static Game? Find(string slug) => Array.Find(All, g => g.Slug == slug);

    /// <summary>The list file as first written: every game with its clip, icon and store pages.</summary>
    public static string DefaultListJson()
    {
        var games = All.Select(g => new Dictionary<string, string>
        {
            ["gameName"] = g.Name,
            ["videoURL"] = $"{RemoteDefaults.SelfPlaceholder}/CrossPromo/Clips/{g.Slug}.png",
            ["playStoreLink"] = $"https://games.mergefall.example/store/{g.Slug}",
            ["appStoreLink"] = $"https://games.mergefall.example/store/{g.Slug}?platform=ios",
            ["iconURL"] = $"{RemoteDefaults.SelfPlaceholder}/CrossPromo/Icons/{g.Slug}.png",
        });
        return JsonSerializer.Serialize(new { games }, Pretty);
    }
}
