/*
 * Computes the pictures pixel by pixel from formulas, without image files. Icon and Clip look in
 * one shared cache and call Paint on a miss; Paint asks Pixel for the colour at each point and
 * moment, then hands the buffer to PngWriter. Pixel works in fractions of a frame, so the same
 * drawing serves both sizes.
 */
using System.Collections.Concurrent;

namespace Mergefall.Backend;

/// <summary>
/// Paints the promoted games' pictures: a square icon, and a clip as a strip of square frames side by side (the
/// game's player loops it). Painted once per game and kept.
/// </summary>
internal static class PromoPictures
{
    public const int IconSize = 128;

    public const int FrameSize = 160;

    public const int FrameCount = 16;

    /// <summary>
    /// Icons and clips share this map, kept apart by the key's prefix. Two requests at once may
    /// both paint, but one result is kept. Callers receive the cached array itself and must not
    /// write to it.
    /// </summary>
    private static readonly ConcurrentDictionary<string, byte[]> Cache = new(StringComparer.Ordinal);

    public static byte[] Icon(PromotedGames.Game game) =>
        Cache.GetOrAdd("icon:" + game.Slug, _ => Paint(IconSize, IconSize, 1, game));

    public static byte[] Clip(PromotedGames.Game game) =>
        Cache.GetOrAdd("clip:" + game.Slug, _ => Paint(FrameSize * FrameCount, FrameSize, FrameCount, game));

    /// <summary>
    /// Frames are square, so width must be height times frames.
    /// </summary>
    private static byte[] Paint(int width, int height, int frames, PromotedGames.Game game)
    {
        var pixels = new byte[width * height * 4];
        var size = width / frames;
        for (var f = 0; f < frames; f++)
        {
            // An icon is a still at 0.3 of the loop. A clip's 16 frames run from 0 to 15/16; a
            // frame at 1 would repeat the first and make the loop stutter.
            var t = frames == 1 ? 0.3f : f / (float)frames;
            for (var y = 0; y < size; y++)
            {
                for (var x = 0; x < size; x++)
                {
                    var u = (x + 0.5f) / size;
                    var v = (y + 0.5f) / size;
                    var colour = Pixel(u, v, t, game);
                    // The frames lie side by side in each row: in a clip, frame 1 starts 160
                    // pixels in, at byte 640.
                    var i = ((y * width) + (f * size) + x) * 4;
                    pixels[i] = (byte)(colour >> 16);
                    pixels[i + 1] = (byte)(colour >> 8);
                    pixels[i + 2] = (byte)colour;
                    pixels[i + 3] = 255;
                }
            }
        }

        return PngWriter.Encode(width, height, pixels);
    }

    /// <summary>One pixel at (u, v) from the top left, at time t of the loop (0 to 1).</summary>
    private static uint Pixel(float u, float v, float t, PromotedGames.Game game)
    {
        // The background darkens downwards, from a quarter of the dark tone at the top to 0.6 at
        // the bottom.
        var background = Mix(game.Colour, 0x1B1B3Au, 0.25f + (0.35f * v));
        var angle = t * MathF.Tau;
        switch (game.Motion)
        {
            case PromotedGames.Motion.Bounce:
                {
                    // Three blocks stacked, the top one hopping.
                    for (var b = 0; b < 3; b++)
                    {
                        var hop = b == 2 ? MathF.Abs(MathF.Sin(angle)) * 0.22f : 0f;
                        // v grows downwards, so a smaller top is higher. At rest the tops are
                        // 0.72, 0.54 and 0.36; a full hop lifts the last to 0.14.
                        var top = 0.72f - (b * 0.18f) - hop;
                        if (u > 0.3f && u < 0.7f && v > top && v < top + 0.16f)
                        {
                            return b % 2 == 0 ? game.Accent : Mix(game.Accent, 0xFFFFFFu, 0.5f);
                        }
                    }

                    return v > 0.88f ? Mix(background, 0x000000u, 0.3f) : background;
                }

            case PromotedGames.Motion.Orbit:
                {
                    var cx = 0.5f + (0.28f * MathF.Cos(angle));
                    var cy = 0.5f + (0.28f * MathF.Sin(angle));
                    // Tests run from front to back and the first hit wins, so the dot covers the
                    // ring it travels on.
                    if (Dist(u, v, cx, cy) < 0.09f)
                    {
                        return 0xFFFFFFu;
                    }

                    var r = Dist(u, v, 0.5f, 0.5f);
                    if (r < 0.16f)
                    {
                        return game.Accent;
                    }

                    return MathF.Abs(r - 0.28f) < 0.008f ? Mix(background, game.Accent, 0.6f) : background;
                }

            default:
                {
                    // A flower whose petals open and close.
                    var open = 0.12f + (0.1f * (0.5f + (0.5f * MathF.Sin(angle))));
                    var r = Dist(u, v, 0.5f, 0.45f);
                    var a = MathF.Atan2(v - 0.45f, u - 0.5f);
                    if (r < 0.07f)
                    {
                        return 0xFFE066u;
                    }

                    // The cosine of five times the angle makes five petals. Their tips reach from
                    // 0.22 to 0.32 as open goes from 0.12 to 0.22.
                    if (r < open + (0.06f * MathF.Cos(5f * a)) + 0.04f)
                    {
                        return game.Accent;
                    }

                    if (MathF.Abs(u - 0.5f) < 0.02f && v > 0.45f)
                    {
                        return 0x3C7A3Cu;
                    }

                    return background;
                }
        }
    }

    private static float Dist(float x0, float y0, float x1, float y1) => MathF.Sqrt(((x0 - x1) * (x0 - x1)) + ((y0 - y1) * (y0 - y1)));

    private static uint Mix(uint a, uint b, float t)
    {
        // The difference is taken as signed because b may be the darker one: 200 towards 100 at
        // 0.25 gives 175.
        uint Channel(int shift) => (uint)(((a >> shift) & 0xFF) + ((((int)((b >> shift) & 0xFF)) - (int)((a >> shift) & 0xFF)) * t)) & 0xFF;
        return (Channel(16) << 16) | (Channel(8) << 8) | Channel(0);
    }
}
