/*
 * Serves the cross-promotion list, with links based on the scheme and host the client used, and
 * paints icons and clips on request; both share Picture and differ only in the paint function
 * passed.
 */
namespace Mergefall.Backend;

/// <summary>The cross-promotion list and the promoted games' icons and clips (PNG strips of square frames).</summary>
internal static class CrossPromoEndpoints
{
    public static IResult List(HttpContext context, CrossPromoFile file) =>
        Results.Text(CrossPromoFile.Serve(file.Current(), $"{context.Request.Scheme}://{context.Request.Host}"), "application/json");

    public static IResult Clip(string file) => Picture(file, PromoPictures.Clip);

    public static IResult Icon(string file) => Picture(file, PromoPictures.Icon);

    private static IResult Picture(string file, Func<PromotedGames.Game, byte[]> paint)
    {
        // The suffix must be lower-case ".png"; the name without those four characters must be a
        // known game, else the answer is 404.
        if (!file.EndsWith(".png", StringComparison.Ordinal) || PromotedGames.Find(file[..^4]) is not { } game)
        {
            return Results.NotFound();
        }

        return Results.Bytes(paint(game), "image/png");
    }
}
