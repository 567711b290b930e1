using System.Numerics;
using Mergefall.Game.Core;
using Mergefall.Game.Progress;
using Mergefall.Game.Remote;
using Mergefall.Game.Services;
using Mergefall.Platform;
using Mergefall.Platform.Scene;
using Mergefall.Platform.Tweening;

namespace Mergefall.Game.Playfield;

/// <summary>
/// The column of ten cubes beside the floor. Balls that reach the floor hit its top cube; a broken cube pays
/// its reward, shatters, and a stronger one joins at the bottom. Strength follows a fixed list for the
/// first steps, then 10 x step squared above the list's last entry, scaled by a remote multiplier.
/// </summary>
public class DownCubesManager : Component
{
    /// <summary>Cubes the column holds.</summary>
    public const int ColumnLength = 10;

    /// <summary>Vertical distance between cubes at creation.</summary>
    public const float CubeSpacing = 1.25f;

    /// <summary>Vertical distance between cubes after the column jumps back up.</summary>
    public const float ResetSpacing = 1.2447f;

    /// <summary>Height of the top cube below the manager.</summary>
    public const float TopOffset = 5.1f;

    /// <summary>The live cubes, top first.</summary>
    public List<DownCube> downCubes = [];

    public SpecialCubeSO? specialCubeSO;

    /// <summary>Cube colours, used in turn.</summary>
    public List<Color> colors = [];

    /// <summary>Cubes created since the scene started.</summary>
    public int totalIndex;

    /// <summary>Strengths of the first steps.</summary>
    public List<int> PrefixedLevels = [];

    /// <summary>The last entry of <see cref="PrefixedLevels"/>, the base of the rule beyond the list.</summary>
    public int lastPrefixedLevel;

    /// <summary>The strength rule: the list for its steps, then last entry + 10 x step squared (before the multiplier).</summary>
    public static int StartLevelOf(IReadOnlyList<int> prefixedLevels, int step)
    {
        ArgumentNullException.ThrowIfNull(prefixedLevels);
        if (prefixedLevels.Count > 0 && step >= 0 && step < prefixedLevels.Count)
        {
            return prefixedLevels[step];
        }

        var last = prefixedLevels.Count > 0 ? prefixedLevels[^1] : 0;
        return ClampToInt(last + (10.0 * step * step));
    }

    /// <summary>
    /// The most broken cubes the column counts: the step numbers of the cubes after them still fit an int
    /// (every cube that far down is at full strength anyway).
    /// </summary>
    public const int MaxBrokenCubes = int.MaxValue - 1024;

    /// <summary>Appends <paramref name="count"/> cubes at the bottom of the column.</summary>
    public void CreateDownCubes(int count)
    {
        var a = Math.Clamp(ActionManager.GameData?.Invoke()?.DownBreakedCubeNumber ?? 0, 0, MaxBrokenCubes);
        var n = downCubes.Count;
        var items = specialCubeSO?.specialCubes;
        var b = items != null && items.Count > 0 ? items[^1].cubeNumber : 0;
        var multiplier = RemoteManager.Instance.DownCubePowerMultipler;
        for (var i = n; i < n + count; i++)
        {
            var local = new Vector3(0f, (i * -CubeSpacing) - TopOffset, 0f);
            var obj = ActionManager.GetItemFromPool?.Invoke(PoolType.DownCube, Transform.TransformPoint(local), SceneObject);
            var cube = obj?.GetComponent<DownCube>();
            if (obj == null || cube == null)
            {
                continue;
            }

            // A cube broken while the column jumped back up may still be on that move; it must not carry it here.
            obj.Transform.KillTweens();
            obj.Transform.LocalPosition = local;
            obj.SetActive(true);
            cube.specialItem = null;
            var s = a + i;
            if (PrefixedLevels.Count > 0 && s < PrefixedLevels.Count)
            {
                cube.Level = cube.StartLevel = PrefixedLevels[s];
            }
            else
            {
                cube.StartLevel = StartLevelOf(PrefixedLevels, s);
                cube.Level = ClampToInt((double)cube.StartLevel * multiplier);
            }

            cube.SetStepLevelText(s);
            if (colors.Count > 0)
            {
                var c = colors[totalIndex % colors.Count];
                cube.SetColor(c.r, c.g, c.b, c.a);
            }

            downCubes.Add(cube);
            var number = totalIndex > b ? totalIndex - b : totalIndex;
            if (items != null)
            {
                for (var k = 0; k < items.Count; k++)
                {
                    if (items[k].cubeNumber == number)
                    {
                        cube.AddSpecialModel(items[k].cubeType, items[k].rewardType);
                        break;
                    }
                }
            }

            // A cube from the pool still shows the level it broke at; show the new strength at once.
            cube.UpdateLevelText();
            totalIndex++;
        }
    }

    /// <summary>Tweens every cube back up to its place under the top (the argument is not used).</summary>
    public void UpReset(float value)
    {
        for (var i = 0; i < downCubes.Count; i++)
        {
            downCubes[i].Transform.MoveYTo((i * -ResetSpacing) - TopOffset, 1f);
        }
    }

    /// <summary>The top cube.</summary>
    public DownCube GetUpperDownCube() => downCubes[0];

    /// <summary>The kind of the first cube in the column that carries an item, else none.</summary>
    public SpecialCubeType GetFirstSpecialCube()
    {
        for (var i = 0; i < downCubes.Count; i++)
        {
            var item = downCubes[i].specialItem;
            if (item != null)
            {
                return item.specialCubeType;
            }
        }

        return SpecialCubeType.None;
    }

    protected override void Start()
    {
        lastPrefixedLevel = PrefixedLevels.Count > 0 ? PrefixedLevels[^1] : 0;
        ActionManager.DownCubeBreak += OnDownCubeBreak;
        ActionManager.BallHitFloor += OnBallHitFloor;
        ActionManager.GetUpperDownCube += GetUpperDownCube;
        ActionManager.GetUpperSpecialDownCube += GetFirstSpecialCube;
        CreateDownCubes(ColumnLength);
    }

    private static int ClampToInt(double value) =>
        value >= int.MaxValue ? int.MaxValue : value <= int.MinValue ? int.MinValue : (int)value;

    private void OnBallHitFloor(Ball ball)
    {
        if (downCubes.Count > 0)
        {
            downCubes[0].GetHit(ball.Level, ball);
        }
    }

    private void OnDownCubeBreak(DownCube cube)
    {
        MoneyParticle.Instance?.StartCurrencyFly(CurrencyType.Gold, cube.StartLevel / 4, Vector3.Zero, 1f, false, null);
        downCubes.Remove(cube);
        var at = cube.Transform.Position;
        var broken = ActionManager.GetItemFromPool?.Invoke(PoolType.BreakedDownCube, at, SceneObject);
        var color = cube.GetColor();
        broken?.GetComponent<DownCubePieceController>()?.Init(color.r, color.g, color.b, color.a);
        GameDataController.Instance?.DownCubeBreaked();
        CreateDownCubes(1);
    }
}
