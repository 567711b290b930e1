using System.Numerics;
using Mergefall.Desktop.Rendering;
using Mergefall.Platform;
using Mergefall.Platform.Rendering;
using Mergefall.Platform.Scene;

namespace Mergefall.Desktop.Tests.Rendering;

/// <summary>
/// Which renderers the window draws from its cached picture of the still parts: they join once still, a change or a
/// disappearance redraws the picture at once without them, and the picture never hides what a full pass would show.
/// </summary>
public sealed class StillPartsTests : IDisposable
{
    private const int Patience = 1500;
    private readonly World _world = new();
    private readonly StillParts _parts = new(new ShapeLibrary());
    private readonly Camera _camera;

    public StillPartsTests()
    {
        var cam = new SceneObject("Camera");
        cam.Transform.Position = new Vector3(0f, 0f, 20f);
        _camera = cam.AddComponent<Camera>();
    }

    public void Dispose() => _world.Dispose();

    // The visible view plane's half size for the camera's default orthographic size at 540 x 960.
    private static readonly Vector2 ViewHalf = new(5f * 540f / 960f, 5f);

    private RenderRegistry Registry => _world.GetSystem<RenderRegistry>();

    /// <summary>One frame's sorting; true when the picture is to be drawn again.</summary>
    private bool Frame() => Use() == StillParts.Use.Redraw;

    private StillParts.Use Use()
    {
        _parts.SetViewHalfExtent(ViewHalf);
        return Sort();
    }

    private StillParts.Use Sort() => _parts.Sort(
        Registry.MeshRenderers,
        Registry.SpriteRenderers,
        new ViewBasis(_camera),
        new StillParts.ViewKey(_camera.Transform.LocalToWorld, _camera.OrthographicSize, 540, 960, Vector3.UnitZ, Vector3.One, Vector3.One, Color.Black));

    /// <summary>Runs frames until the picture holds <paramref name="count"/> renderers, or fails.</summary>
    private void SettleUntilCached(int count)
    {
        for (var i = 0; i < Patience; i++)
        {
            Frame();
            if (_parts.CachedMeshes.Length + _parts.CachedSprites.Length == count)
            {
                return;
            }
        }

        Assert.Fail($"the picture never held {count} renderers: {_parts.Summary}");
    }

    private static MeshRenderer Cube(string name, Vector3 at, bool glass = false)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = at;
        var r = obj.AddComponent<MeshRenderer>();
        r.Kind = MeshKind.Cube;
        if (glass)
        {
            r.SharedMaterial = new Material("Glass", ShaderKind.Transparent);
            r.Material.SetColor(ShaderProperty.BaseColor, new Color(1f, 1f, 1f, 0.3f));
        }

        return r;
    }

    [Fact]
    public void StillRenderersJoinThePictureAndAMovedOneLeavesItWithARedrawAtOnce()
    {
        var a = Cube("A", new Vector3(-2f, 0f, 0f));
        var b = Cube("B", new Vector3(2f, 0f, 0f));
        SettleUntilCached(2);
        for (var i = 0; i < 30; i++)
        {
            Assert.False(Frame(), "a picture of still parts was redrawn though nothing changed");
        }

        Assert.Empty(_parts.LiveMeshes.ToArray());
        b.Transform.Position += new Vector3(0f, 0.5f, 0f);
        Assert.True(Frame());
        Assert.Equal([a], _parts.CachedMeshes.ToArray());
        Assert.Equal([b], _parts.LiveMeshes.ToArray());

        // Kept still again, it comes back.
        SettleUntilCached(2);
    }

    [Theory]
    [InlineData("deactivated")]
    [InlineData("hidden")]
    [InlineData("recoloured")]
    public void ARendererInThePictureThatGoesOrChangesForcesARedraw(string how)
    {
        Cube("Stays", new Vector3(-2f, 0f, 0f));
        var gone = Cube("Goes", new Vector3(2f, 0f, 0f));
        SettleUntilCached(2);

        switch (how)
        {
            case "deactivated":
                gone.SceneObject.SetActive(false);
                break;
            case "hidden":
                gone.SceneObject.Hidden = true;
                break;
            default:
                gone.Material.SetColor(ShaderProperty.BaseColor, new Color(1f, 0f, 0f));
                break;
        }

        Assert.True(Frame());
        Assert.DoesNotContain(gone, _parts.CachedMeshes.ToArray());
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void RenderersOfANameWhoseMembersKeepChangingWaitLongerToJoin(bool oneFrame, bool bricksBackSoon)
    {
        var bricks = new[] { (-2f, 3f), (0f, 3f), (2f, 3f), (-2f, 1f) }.Select(p => Cube("Brick", new Vector3(p.Item1, p.Item2, 0f))).ToArray();
        var other = Cube("Other", new Vector3(2f, 1f, 0f));
        SettleUntilCached(5);

        // Punched one after another, each a redraw; or all in one frame, a single redraw.
        other.Transform.Position += new Vector3(0f, 0.1f, 0f);
        var redraws = 0;
        foreach (var brick in bricks)
        {
            brick.Transform.Position += new Vector3(0f, 0.1f, 0f);
            if (!oneFrame && Frame())
            {
                redraws++;
            }
        }

        if (Frame())
        {
            redraws++;
        }

        Assert.Equal(oneFrame ? 1 : bricks.Length, redraws);

        // Each changed once in the picture, so waits twice its first settle time; bricks changing in one redraw after
        // another teach their name to wait longer still.
        for (var i = 0; i < Patience && !_parts.CachedMeshes.ToArray().Contains(other); i++)
        {
            Frame();
        }

        Assert.Contains(other, _parts.CachedMeshes.ToArray());
        Assert.Equal(bricksBackSoon, bricks.All(b => _parts.CachedMeshes.ToArray().Contains(b)));
        Assert.Equal(bricksBackSoon, !bricks.Any(b => _parts.LiveMeshes.ToArray().Contains(b)));
        SettleUntilCached(5);
    }

    private void GoAndComeBack(MeshRenderer member)
    {
        member.SceneObject.SetActive(false);
        Assert.True(Frame());
        member.SceneObject.SetActive(true);
        SettleUntilCached(2);
    }

    [Fact]
    public void ARendererThatTakesTheEntryOfAGoneMemberStartsAsNewAndComingAndGoingAllocatesNothing()
    {
        var stays = Cube("Stays", new Vector3(-2f, 0f, 0f));
        var gone = Cube("Goes", new Vector3(2f, 0f, 0f));
        SettleUntilCached(2);

        // The member that goes leaves its entry, in the picture and long settled, for the next renderer seen: at the
        // next redraw that one is still new, so it stays live.
        gone.SceneObject.SetActive(false);
        Assert.True(Frame());
        var next = Cube("Next", new Vector3(2f, 2f, 0f));
        Frame();
        stays.Transform.Position += new Vector3(0f, 0.5f, 0f);
        Assert.True(Frame());
        Assert.Equal([stays, next], _parts.LiveMeshes.ToArray());

        SettleUntilCached(2);

        // A member that goes and comes back is forgotten and met again: once warm, without garbage.
        GoAndComeBack(next);
        var before = GC.GetAllocatedBytesForCurrentThread();
        GoAndComeBack(next);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void AShortShakeOfTheViewBypassesThePictureAndKeepsItButANewViewRedrawsIt()
    {
        Cube("A", Vector3.Zero);
        SettleUntilCached(1);
        var home = _camera.Transform.Position;
        for (var i = 0; i < 10; i++)
        {
            _camera.Transform.Position = home + new Vector3(0.05f * ((i % 2) - 0.5f), 0f, 0f);
            Assert.Equal(StillParts.Use.Bypass, Use());
        }

        _camera.Transform.Position = home;
        Assert.Equal(StillParts.Use.Reuse, Use());

        _camera.Transform.Position = home + Vector3.UnitX;
        var redrawn = false;
        for (var i = 0; i < 60 && !redrawn; i++)
        {
            redrawn = Frame();
        }

        Assert.True(redrawn, "the picture was never drawn again for a view that stayed");
    }

    [Fact]
    public void SpheresAreAlwaysDrawnLive()
    {
        var ball = Cube("Ball", Vector3.Zero);
        ball.Kind = MeshKind.Sphere;
        for (var i = 0; i < Patience; i++)
        {
            Frame();
        }

        Assert.Equal([ball], _parts.LiveMeshes.ToArray());
        Assert.Empty(_parts.CachedMeshes.ToArray());
    }

    // A glass pane in the picture leaves no depth: whatever moves behind it and overlaps it must be drawn before it,
    // so the pane goes live; in front of it or beside it, the pane stays in the picture.
    [Theory]
    [InlineData("behind", 0f, -2f, false)]
    [InlineData("in front", 0f, 2f, true)]
    [InlineData("beside, behind", 5f, -2f, true)]
    public void AGlassPaneLeavesThePictureOnlyWhenSomethingMovesBehindIt(string name, float x, float z, bool paneStays)
    {
        _ = name;
        var pane = Cube("Pane", Vector3.Zero, glass: true);
        pane.Transform.LocalScale = new Vector3(3f, 3f, 0.1f);
        SettleUntilCached(1);

        var mover = Cube("Mover", new Vector3(x, 0f, z));
        for (var i = 0; i < 10; i++)
        {
            mover.Transform.Position += new Vector3(0f, 0.01f, 0f);
            Frame();
        }

        Assert.Equal(paneStays, _parts.CachedMeshes.ToArray().Contains(pane));
    }

    // Something moving behind a glass pane cannot show where an opaque wall of the picture lies between them and
    // covers the place where it meets the pane: the wall's depth hides it whether it is drawn before the pane or after
    // the picture, so the pane stays. Only walls facing the view count, only where their silhouette surely is (not
    // over a rounded corner), and only while the mover stays behind them.
    public static TheoryData<string, (MeshKind Kind, Vector2 At, Vector2 Size, float Turn)[], Vector3, bool> Walls => new()
    {
        { "behind a box", [(MeshKind.Cube, Vector2.Zero, new Vector2(6f), 0f)], new Vector3(2f, 2f, -3f), true },
        { "behind a quad", [(MeshKind.Quad, Vector2.Zero, new Vector2(6f), 0f)], new Vector3(2f, 2f, -3f), true },
        { "behind two quads side by side", [(MeshKind.Quad, new Vector2(0f, 1.5f), new Vector2(6f, 3.02f), 0f), (MeshKind.Quad, new Vector2(0f, -1.5f), new Vector2(6f, 3.02f), 0f)], new Vector3(0.5f, 0f, -3f), true },
        { "behind the middle of a rounded box", [(MeshKind.RoundedCube, Vector2.Zero, new Vector2(6f), 0f)], new Vector3(0f, 0f, -3f), true },
        { "behind the rounded corner of a box", [(MeshKind.RoundedCube, Vector2.Zero, new Vector2(6f), 0f)], new Vector3(2f, 2f, -3f), false },
        { "behind a turned box, off its silhouette", [(MeshKind.Cube, Vector2.Zero, new Vector2(6f, 1f), 45f)], new Vector3(1.5f, -1.5f, -3f), false },
        { "poking out beside a box", [(MeshKind.Cube, Vector2.Zero, new Vector2(4f), 0f)], new Vector3(2f, 0f, -3f), false },
        { "between the box and the pane", [(MeshKind.Cube, Vector2.Zero, new Vector2(6f), 0f)], new Vector3(2f, 2f, -0.5f), false },
    };

    [Theory]
    [MemberData(nameof(Walls))]
    public void AGlassPaneStaysInThePictureWhileWhatMovesBehindItIsHiddenBehindAWall(string name, (MeshKind Kind, Vector2 At, Vector2 Size, float Turn)[] walls, Vector3 at, bool paneStays)
    {
        _ = name;
        var pane = Cube("Pane", Vector3.Zero, glass: true);
        pane.Transform.LocalScale = new Vector3(5f, 5f, 0.1f);
        foreach (var (kind, wallAt, size, turn) in walls)
        {
            var wall = Cube("Wall", new Vector3(wallAt, -1f));
            wall.Kind = kind;
            wall.CornerRadius = 0.25f;
            wall.Transform.LocalScale = new Vector3(size, 0.2f);
            wall.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn * MathF.PI / 180f);
        }

        SettleUntilCached(1 + walls.Length);
        var mover = Cube("Mover", at);
        for (var i = 0; i < 10; i++)
        {
            mover.Transform.Position += new Vector3(0f, 0.001f, 0f);
            Frame();
        }

        Assert.Equal(paneStays, _parts.CachedMeshes.ToArray().Contains(pane));
    }

    // The wall that hid the mover goes away: in the same redraw the pane, no longer covered there, goes live too.
    [Fact]
    public void AGlassPaneLeavesThePictureWithTheWallThatHidTheMoverBehindIt()
    {
        var pane = Cube("Pane", Vector3.Zero, glass: true);
        pane.Transform.LocalScale = new Vector3(5f, 5f, 0.1f);
        var wall = Cube("Wall", new Vector3(0f, 0f, -1f));
        wall.Transform.LocalScale = new Vector3(6f, 6f, 0.2f);
        SettleUntilCached(2);
        var mover = Cube("Mover", new Vector3(1f, 1f, -3f));
        for (var i = 0; i < 10; i++)
        {
            mover.Transform.Position += new Vector3(0f, 0.001f, 0f);
            Frame();
        }

        Assert.Equal([pane, wall], _parts.CachedMeshes.ToArray());
        wall.SceneObject.SetActive(false);
        Assert.True(Frame());
        Assert.Empty(_parts.CachedMeshes.ToArray());
    }

    // Two opaque cubes level with each other show, where they meet, whichever a full pass draws first: a still one in
    // the picture would win that tie against a live one drawn before it, so it goes live; drawn first, it stays.
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void AStillCubeLevelWithALiveOneDrawnBeforeItLeavesThePicture(bool moverFirst, bool stillStays)
    {
        var mover = moverFirst ? Cube("Mover", new Vector3(0.5f, 0f, 0f)) : null;
        var still = Cube("Still", Vector3.Zero);
        mover ??= Cube("Mover", new Vector3(0.5f, 0f, 0f));
        SettleUntilCached(2);
        for (var i = 0; i < 10; i++)
        {
            mover.Transform.Position += new Vector3(0f, 0.01f, 0f);
            Frame();
        }

        Assert.DoesNotContain(mover, _parts.CachedMeshes.ToArray());
        Assert.Equal(stillStays, _parts.CachedMeshes.ToArray().Contains(still));
    }

    // A glass pane with something moving behind it waits live. Redraws for other reasons come and go meanwhile; held
    // back only for the draw order, it keeps its patience and joins with the mover once that stands still, and a
    // regrouping that takes nobody in leaves the picture as drawn.
    [Fact]
    public void ARendererHeldBackForTheDrawOrderJoinsOnceTheWayIsClearAndHoldingItBackDrawsNothing()
    {
        var pane = Cube("Pane", Vector3.Zero, glass: true);
        pane.Transform.LocalScale = new Vector3(3f, 3f, 0.1f);
        var others = new List<MeshRenderer>();
        for (var i = 0; i < 5; i++)
        {
            others.Add(Cube("Other " + i, new Vector3(-4f + (2f * i), -4f, 0f)));
        }

        var mover = Cube("Mover", new Vector3(0f, 0f, -2f));
        void Move() => mover.Transform.Position += new Vector3(0f, 0.0001f, 0f);
        for (var i = 0; i < 700; i++)
        {
            Move();
            Frame();
        }

        Assert.Equal(others.Count, _parts.CachedMeshes.Length);
        var redraws = 0;
        for (var i = 0; i < 1300; i++)
        {
            Move();
            redraws += Frame() ? 1 : 0;
        }

        Assert.Equal(0, redraws);

        // Each of the others moves once: a redraw (and a regrouping that holds the pane back) every few frames.
        foreach (var other in others)
        {
            other.Transform.Position += new Vector3(0f, 0.5f, 0f);
            for (var i = 0; i < 5; i++)
            {
                Move();
                Frame();
            }
        }

        Assert.DoesNotContain(pane, _parts.CachedMeshes.ToArray());
        for (var i = 0; i < 800 && !_parts.CachedMeshes.ToArray().Contains(pane); i++)
        {
            Frame();
        }

        Assert.Contains(mover, _parts.CachedMeshes.ToArray());
        Assert.Contains(pane, _parts.CachedMeshes.ToArray());
    }

    [Fact]
    public void AMemberThatMovesIsRedrawnInItsRegionOnlyAndJoinsAgainInItsNewOne()
    {
        var far = Cube("Far", new Vector3(-2f, -3f, 0f));
        var near = Cube("Near", new Vector3(1.5f, 2f, 0f));
        var mover = Cube("Mover", new Vector3(1.5f, 3f, 0f));
        SettleUntilCached(3);

        mover.Transform.Position += new Vector3(0f, 0.5f, 0f);
        Assert.True(Frame());
        Assert.True(_parts.IsPartial, _parts.Summary);
        AssertCovers(new Vector2(1.5f, 3f), 0.5f);
        Assert.Equal([near], _parts.RegionMeshes.ToArray());

        SettleUntilCached(3);
        Assert.True(_parts.IsPartial, _parts.Summary);
        AssertCovers(new Vector2(1.5f, 3.5f), 0.5f);
        Assert.DoesNotContain(far, _parts.RegionMeshes.ToArray());
        Assert.Contains(mover, _parts.RegionMeshes.ToArray());
    }

    // A member's region is the box its shape and outline fill, not the square round its bounding sphere: a long bar
    // that moves is redrawn in a strip.
    [Fact]
    public void AWideMemberThatMovesIsRedrawnInTheStripItFills()
    {
        Cube("Other", new Vector3(0f, 3f, 0f));
        var bar = Cube("Bar", new Vector3(0f, -3f, 0f));
        bar.Transform.LocalScale = new Vector3(5f, 0.5f, 0.5f);
        bar.CastOutline = true;
        bar.Material.SetFloat(ShaderProperty.OutlineWidth, 0.1f);
        SettleUntilCached(2);

        bar.Transform.Position += new Vector3(0f, 0.1f, 0f);
        Assert.True(Frame());
        Assert.True(_parts.IsPartial, _parts.Summary);
        var min = _parts.RegionCenter - _parts.RegionHalf;
        var max = _parts.RegionCenter + _parts.RegionHalf;
        Assert.True(min.X <= -2.6f && max.X >= 2.6f && min.Y <= -3.35f && max.Y >= -2.65f, $"region {min} to {max} misses the bar or its outline");
        Assert.True(max.Y - min.Y < 1.5f, $"region {min} to {max} is not a strip");
    }

    // Cubes drawn over one another in one place show whichever came last. Taking the first renderer out puts the
    // last in its place in the registry: the region takes in the member that changed its place in the order, so
    // the stacked pair is drawn again in its new order there, and nothing else.
    [Fact]
    public void AMemberThatChangedItsPlaceInTheOrderIsRedrawnInItsRegion()
    {
        var first = Cube("First", new Vector3(2f, 0f, 0f));
        var far = Cube("Far", new Vector3(-2f, -4f, 0f));
        var stackedA = Cube("Stacked A", new Vector3(2f, 2f, 0f));
        var stackedB = Cube("Stacked B", new Vector3(2f, 2f, 0f));
        SettleUntilCached(4);

        first.SceneObject.SetActive(false);
        Assert.Equal("Stacked B", Registry.MeshRenderers[0].SceneObject.Name);
        Assert.True(Frame());
        Assert.True(_parts.IsPartial, _parts.Summary);
        AssertCovers(new Vector2(2f, 2f), 0.5f);
        Assert.Equal([stackedB, stackedA], _parts.RegionMeshes.ToArray());
        Assert.DoesNotContain(far, _parts.RegionMeshes.ToArray());
    }

    // A new view, or a region that is most of the view, redraws the picture whole.
    [Theory]
    [InlineData("new view")]
    [InlineData("region most of the view")]
    public void ARedrawCoversThePictureWholeWhenTheRegionCannotServe(string why)
    {
        var big = Cube("Big", new Vector3(0f, -2.4f, 0f));
        big.Transform.LocalScale = new Vector3(5.6f, 5.2f, 1f);
        Cube("Other", new Vector3(2f, 2f, 0f));
        SettleUntilCached(2);

        if (why == "new view")
        {
            _camera.Transform.Position += new Vector3(0.5f, 0f, 0f);
            var redrawn = false;
            for (var i = 0; i < 60 && !redrawn; i++)
            {
                redrawn = Frame();
            }

            Assert.True(redrawn);
        }
        else
        {
            big.Transform.Position += new Vector3(0f, 0.5f, 0f);
            Assert.True(Frame());
        }

        Assert.False(_parts.IsPartial, _parts.Summary);
    }

    private void AssertCovers(Vector2 center, float half)
    {
        var min = _parts.RegionCenter - _parts.RegionHalf;
        var max = _parts.RegionCenter + _parts.RegionHalf;
        Assert.True(
            min.X <= center.X - half && min.Y <= center.Y - half && max.X >= center.X + half && max.Y >= center.Y + half,
            $"region {min} to {max} does not cover the cube at {center}");
        Assert.True(max.X - min.X < ViewHalf.X, $"region {min} to {max} is not a small part of the view");
    }
}
