using System.Globalization;
using System.Numerics;
using Mergefall.Game.Core;
using Mergefall.Game.Progress;
using Mergefall.Game.Remote;
using Mergefall.Game.Services;
using Mergefall.Platform;
using Mergefall.Platform.Rendering;
using Mergefall.Platform.Scene;
using Mergefall.Platform.Sdk;

namespace Mergefall.Game.Playfield;

/// <summary>
/// A cube of the descending column. Every ball that reaches the floor hits the top cube: the cube loses the
/// ball's level (a tenth of its own for a fire ball) and pays the ball's level as money; at 0 it breaks.
/// </summary>
public class DownCube : Component
{
    /// <summary>"Lv." in front of the step number.</summary>
    public const string StepPrefix = "Lv.";

    /// <summary>Name of the analytics event of a break; the step number follows.</summary>
    public const string BreakEventPrefix = "cube_broke_";

    // The break event's names by step level, made once each.
    private static readonly string?[] BreakEventNames = new string?[64];

    /// <summary>Shows <see cref="Level"/>.</summary>
    public TextMesh? LevelText;

    /// <summary>Shows "Lv." and the step number + 1, or nothing while an item rides on the cube.</summary>
    public TextMesh? StepLevelText;

    /// <summary>Remaining strength.</summary>
    public int Level;

    /// <summary>Strength at creation, the base of the break reward.</summary>
    public int StartLevel;

    public MeshRenderer? meshRenderer;

    /// <summary>The chest, key or special ball on this cube, or null.</summary>
    public SpecialItem? specialItem;

    public MaterialPropertyBlock? propertyBlock;

    public FB_Init? fB_Init;

    /// <summary>0-based position in the endless sequence of cubes.</summary>
    public int stepLevel;

    /// <summary>A ball of level <paramref name="level"/> landed on this cube.</summary>
    public void GetHit(int level, Ball ball)
    {
        ArgumentNullException.ThrowIfNull(ball);
        int damage;
        if (ball._fireBallModel != null && ball._fireBallModel.ActiveSelf)
        {
            ActionManager.GetItemFromPool?.Invoke(PoolType.FireDown, ball.Transform.Position + new Vector3(0f, -0.6f, -0.3f), SceneObject);
            GiveHitMoney(ball);
            damage = Level > 10 ? Level / 10 : 1;
        }
        else
        {
            GiveHitMoney(ball);
            damage = level;
        }

        ReduceLevel(damage);
    }

    /// <summary>Takes <paramref name="damage"/> off the level; at 0 or below the cube breaks and goes back to its pool.</summary>
    public void ReduceLevel(int damage)
    {
        Level -= damage;
        Haptics.PlayPreset(HapticPreset.SoftImpact);
        if (Level <= 0)
        {
            if (specialItem != null)
            {
                var item = specialItem;
                specialItem = null;
                item.Transform.SetParent(null, worldPositionStays: true);
                item.SpecialItemEarned();
            }

            ActionManager.DownCubeBreak?.Invoke(this);
            ActionManager.ReturnItemToPool?.Invoke(SceneObject, PoolType.DownCube);
            (fB_Init ?? FB_Init.Instance).CustomEvent(BreakEventName(stepLevel), PrefManager.GetLevel(), null);
        }

        UpdateLevelText();
    }

    /// <summary>Pays the ball's level as gold and pops its "+N" over the hit.</summary>
    public void GiveHitMoney(Ball ball)
    {
        ArgumentNullException.ThrowIfNull(ball);
        VexUtil.ChangeCurrency(CurrencyType.Gold, ball.Level);
        var at = ball.Transform.Position;
        var ghost = ActionManager.GetItemFromPool?.Invoke(PoolType.GhostText, at, SceneObject);
        ghost?.GetComponent<GhostText>()?.Pop(NumberText.Plus(ball.Level), at + new Vector3(0.6f, 0f, 0f), 3f);
    }

    /// <summary>Puts the item of <paramref name="type"/> on the step label's place; the step label goes blank.</summary>
    public void AddSpecialModel(SpecialCubeType type, RewardType reward)
    {
        if (StepLevelText == null)
        {
            return;
        }

        var anchor = StepLevelText.SceneObject;
        var obj = ActionManager.GetItemFromPool?.Invoke((PoolType)((int)type + 99), anchor.Transform.Position, anchor);
        if (obj == null)
        {
            return;
        }

        obj.Transform.LocalPosition = Vector3.Zero;
        StepLevelText.Text = "";
        var item = obj.GetComponent<SpecialItem>();
        if (item == null)
        {
            return;
        }

        if (reward == RewardType.FireBall)
        {
            item.isFireBall = true;
        }
        else
        {
            item.isBallGiven = reward == RewardType.Ball;
        }

        specialItem = item;
    }

    /// <summary>Sets the step and shows "Lv." with the step number + 1.</summary>
    public void SetStepLevelText(int s)
    {
        stepLevel = s;
        if (StepLevelText != null)
        {
            // Written into a stack buffer: a new cube comes with every break, and its label would make two strings.
            Span<char> text = stackalloc char[StepPrefix.Length + 11];
            StepPrefix.CopyTo(text);
            (s + 1).TryFormat(text[StepPrefix.Length..], out var written, default, CultureInfo.InvariantCulture);
            StepLevelText.SetText(text[..(StepPrefix.Length + written)]);
        }
    }

    /// <summary>Colours the cube through the "_Color" override.</summary>
    public void SetColor(float r, float g, float b, float a)
    {
        propertyBlock ??= new MaterialPropertyBlock();
        propertyBlock.SetColor(ShaderProperty.Color, new Color(r, g, b, a));
        meshRenderer?.SetPropertyBlock(propertyBlock);
    }

    public Color GetColor() => propertyBlock?.GetColor(ShaderProperty.Color) ?? Color.White;

    /// <summary>Shows <see cref="Level"/> on its label.</summary>
    public void UpdateLevelText()
    {
        if (LevelText != null)
        {
            NumberText.Show(LevelText, Level);
        }
    }

    protected override void Awake()
    {
        propertyBlock = new MaterialPropertyBlock();

        // The "+N" texts of its hits ride under the cube for a second each: room for a busy floor's worth.
        Transform.EnsureChildCapacity(64);
    }

    protected override void Start() => fB_Init = FB_Init.Instance;

    private static string BreakEventName(int stepLevel) =>
        (uint)stepLevel < (uint)BreakEventNames.Length
            ? BreakEventNames[stepLevel] ??= BreakEventPrefix + stepLevel.ToString(CultureInfo.InvariantCulture)
            : BreakEventPrefix + stepLevel.ToString(CultureInfo.InvariantCulture);
}
