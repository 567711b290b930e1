using System.Numerics;
using Mergefall.Desktop.Rendering;

namespace Mergefall.Desktop.Tests.Rendering;

/// <summary>
/// Which pieces of a refilled vertex buffer may be kept from the draw before: only one whose vertices are surely still
/// in place and would be written the same (same key, same place in the order, same first vertex, same memory).
/// </summary>
public sealed class KeptPiecesTests
{
    /// <summary>Writes the pieces (key, length) of one draw in order; returns which were kept.</summary>
    private static bool[] Draw(KeptPieces<int> pieces, params (int Key, int Length)[] draw)
    {
        var kept = new bool[draw.Length];
        var at = 0;
        for (var i = 0; i < draw.Length; i++)
        {
            if (pieces.TryKeep(draw[i].Key, at, out var length))
            {
                kept[i] = true;
                Assert.Equal(draw[i].Length, length);
                at += length;
                continue;
            }

            at += draw[i].Length;
            pieces.End(at);
        }

        pieces.NextDraw();
        return kept;
    }

    public static TheoryData<string, (int, int)[], (int, int)[], bool[]> Draws => new()
    {
        { "the same draw again keeps every piece", [(1, 6), (2, 3), (3, 9)], [(1, 6), (2, 3), (3, 9)], [true, true, true] },
        { "a changed piece is written, the ones before and after it kept", [(1, 6), (2, 3), (3, 9)], [(1, 6), (7, 3), (3, 9)], [true, false, true] },
        { "a piece that grew moves every later one: they are written", [(1, 6), (2, 3), (3, 9)], [(1, 6), (7, 6), (3, 9)], [true, false, false] },
        { "one piece fewer at the front moves the rest", [(1, 6), (2, 3), (3, 9)], [(2, 3), (3, 9)], [false, false] },
        { "pieces past the last draw's are written", [(1, 6)], [(1, 6), (2, 3)], [true, false] },
        { "an empty piece is kept and keeps the next in place", [(1, 0), (2, 3)], [(1, 0), (2, 3)], [true, true] },
    };

    [Theory]
    [MemberData(nameof(Draws))]
    public void KeepsOnlyPiecesStillInPlace(string @case, (int, int)[] first, (int, int)[] second, bool[] kept)
    {
        var pieces = new KeptPieces<int>();
        Draw(pieces, first);

        Assert.True(kept.AsSpan().SequenceEqual(Draw(pieces, second)), @case);
    }

    [Fact]
    public void NothingIsKeptOnceTheMemoryWasMadeAnew()
    {
        var pieces = new KeptPieces<int>();
        Draw(pieces, (1, 6), (2, 3));
        pieces.Forget();

        Assert.Equal([false, false], Draw(pieces, (1, 6), (2, 3)));
        Assert.Equal([true, true], Draw(pieces, (1, 6), (2, 3)));
    }

    [Fact]
    public void ADrawOfOtherPiecesInBetweenKeepsNothingOfTheOneBefore()
    {
        // The picture of the still parts is drawn through the same buffers between two frames' live passes.
        var pieces = new KeptPieces<int>();
        Draw(pieces, (1, 6), (2, 3));
        Draw(pieces, (5, 6), (6, 3));

        Assert.Equal([false, false], Draw(pieces, (1, 6), (2, 3)));
    }

    public static TheoryData<string, (int, int)[], int, int, int> Room => new()
    {
        // Last draw's pieces, then this draw writes the first piece of them again with another key and this length.
        { "a piece written shorter may be filled up to its last length", [(1, 9), (2, 3)], 7, 3, 6 },
        { "a piece written as long as before has no room left", [(1, 9), (2, 3)], 7, 9, 0 },
        { "a piece that grew has no room left", [(1, 9), (2, 3)], 7, 12, 0 },
        { "a piece past the last draw's has no room", [], 7, 3, 0 },
    };

    [Theory]
    [MemberData(nameof(Room))]
    public void RoomLeftIsWhatAPieceFallsShortOfItsPlaceInTheLastDraw(string @case, (int, int)[] last, int key, int written, int room)
    {
        var pieces = new KeptPieces<int>();
        Draw(pieces, last);

        Assert.False(pieces.TryKeep(key, 0, out _));
        Assert.True(room == pieces.RoomLeft(written), @case);
    }

    [Fact]
    public void APieceFilledUpToItsRoomKeepsTheNextInPlace()
    {
        // The second piece lost faces: filled up with empty triangles it ends where it did, and the third is kept.
        var pieces = new KeptPieces<int>();
        Draw(pieces, (1, 6), (2, 9), (3, 3));

        Assert.True(pieces.TryKeep(1, 0, out _));
        Assert.False(pieces.TryKeep(4, 6, out _));
        Assert.Equal(3, pieces.RoomLeft(12));
        pieces.End(15);
        Assert.True(pieces.TryKeep(3, 15, out var length));
        Assert.Equal(3, length);
    }

    [Fact]
    public void NoRoomIsLeftOnceTheMemoryWasMadeAnew()
    {
        var pieces = new KeptPieces<int>();
        Draw(pieces, (1, 9));
        pieces.Forget();

        Assert.False(pieces.TryKeep(2, 0, out _));
        Assert.Equal(0, pieces.RoomLeft(3));
    }

    [Fact]
    public void ManyPiecesGrowTheListsAndStayKept()
    {
        var pieces = new KeptPieces<int>();
        var draw = Enumerable.Range(0, (KeptPieces<int>.InitialCapacity * 2) + 5).Select(i => (i, i % 7)).ToArray();
        Draw(pieces, draw);

        Assert.All(Draw(pieces, draw), Assert.True);
    }

    [Fact]
    public void AFieldsPiecesFitWithoutGrowing()
    {
        // A redraw of the still parts' picture writes a few hundred pieces, then the live pass a few; then the picture again.
        var pieces = new KeptPieces<int>();
        DrawPieces(pieces, 3);
        var before = GC.GetAllocatedBytesForCurrentThread();
        DrawPieces(pieces, 400);
        DrawPieces(pieces, 3);
        DrawPieces(pieces, 400);
        DrawPieces(pieces, 400);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static void DrawPieces(KeptPieces<int> pieces, int count)
    {
        for (var i = 0; i < count; i++)
        {
            if (!pieces.TryKeep(i, i, out _))
            {
                pieces.End(i + 1);
            }
        }

        pieces.NextDraw();
    }

    // A sprite kept from the frame before must not be kept when anything its vertices show has changed:
    // (moved up, height, corner radius, alpha, flipped).
    public static TheoryData<string, float, float, float, byte, bool, bool> SpriteChanges => new()
    {
        { "the same sprite", 0f, 0.5f, 0.1f, 255, false, true },
        { "moved", 0.001f, 0.5f, 0.1f, 255, false, false },
        { "resized", 0f, 0.6f, 0.1f, 255, false, false },
        { "rounded otherwise", 0f, 0.5f, 0.2f, 255, false, false },
        { "faded", 0f, 0.5f, 0.1f, 254, false, false },
        { "flipped", 0f, 0.5f, 0.1f, 255, true, false },
    };

    [Theory]
    [MemberData(nameof(SpriteChanges))]
    public void ASpritePieceIsTheSameOnlyWhileNothingItShowsChanged(string @case, float up, float height, float radius, byte alpha, bool flipped, bool same)
    {
        static SpritePiece Piece(float up, float height, float radius, byte alpha, bool flipped) => new(
            Matrix4x4.CreateTranslation(1f, 2f + up, 0f),
            new Vector2(1f, height),
            radius,
            new Raylib_cs.Color(10, 20, 30, (int)alpha),
            flipped ? new Vector4(0.25f, 0f, 0f, 0.25f) : new Vector4(0f, 0f, 0.25f, 0.25f));

        Assert.True(same == Piece(0f, 0.5f, 0.1f, 255, false).Equals(Piece(up, height, radius, alpha, flipped)), @case);
    }
}
