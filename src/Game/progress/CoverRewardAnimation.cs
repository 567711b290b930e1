using System.Collections;
using System.Numerics;
using Mergefall.Game.Services;
using Mergefall.Platform;
using Mergefall.Platform.Audio;
using Mergefall.Platform.Rendering;
using Mergefall.Platform.Scene;
using Mergefall.Platform.Timing;
using Mergefall.Platform.Tweening;
using Mergefall.Platform.UI;

namespace Mergefall.Game.Progress;

/// <summary>
/// A ball chest in the reward panel whose own animation turns <see cref="Cover"/>: the light grows and brightens
/// with the cover's turn, and once the cover passes 65 to 67 degrees a sound plays and, a second later, the reward
/// rises out of the chest. Hiding the chest puts everything back for the next time it is shown.
/// </summary>
public abstract class CoverRewardAnimation : Component
{
    /// <summary>The band of the cover's x angle, in degrees, that brings the reward up.</summary>
    public const float RewardAngleMin = 65f;
    public const float RewardAngleMax = 67f;

    public AudioSource? audioSource;

    /// <summary>The light beam over the open chest: a sprite in the world or an image in the panel.</summary>
    public SceneObject? Light;

    public SceneObject? reward;

    public SceneObject? chest;

    public SceneObject? Cover;

    public bool isRewrdRaised;

    private float _lastCoverAngle = float.NaN;

    /// <summary>
    /// Whether the cover's x angle reached the band since the last frame: in it now, or on the other side of it
    /// than a frame ago. At a low frame rate the cover turns more than the band's two degrees in one frame, and
    /// testing only "in the band" would then never show the reward.
    /// </summary>
    public static bool CrossedRewardBand(float previousAngle, float angle)
    {
        if (angle is >= RewardAngleMin and <= RewardAngleMax)
        {
            return true;
        }

        return !float.IsNaN(previousAngle)
            && MathF.Min(previousAngle, angle) < RewardAngleMin
            && MathF.Max(previousAngle, angle) > RewardAngleMax;
    }

    protected override void Start() => isRewrdRaised = false;

    protected override void Update()
    {
        if (Cover == null)
        {
            return;
        }

        var cover = Cover.Transform;
        var qx = cover.LocalRotation.X;
        if (Light != null)
        {
            var scale = Light.Transform.LocalScale;
            Light.Transform.LocalScale = scale with { X = qx / 100f };
            SetLightAlpha(qx);
        }

        // Signed, so a cover that swings just below zero reads as a small negative angle, not as 359 degrees.
        var angle = cover.LocalEulerAngles.X;
        if (angle > 180f)
        {
            angle -= 360f;
        }

        if (!isRewrdRaised && CrossedRewardBand(_lastCoverAngle, angle))
        {
            isRewrdRaised = true;
            if (audioSource != null)
            {
                audioSource.Enabled = true;
                audioSource.Play();
            }

            StartRoutine(RaiseReward());
        }

        _lastCoverAngle = angle;
    }

    protected override void OnDisable()
    {
        _lastCoverAngle = float.NaN;
        if (Light != null)
        {
            Light.Transform.LocalScale = new Vector3(0.0056513767f, 0.01f, 0.01f);
        }

        if (Cover != null)
        {
            Cover.Transform.LocalEulerAngles = new Vector3(180f, 180f, 180f);
        }

        isRewrdRaised = false;
        if (reward != null)
        {
            reward.SetActive(false);
            reward.Transform.LocalMoveYTo(-0.0223f, 0.01f);
            reward.Transform.ScaleTo(new Vector3(0.003f), 0.01f);
        }
    }

    private IEnumerator RaiseReward()
    {
        yield return new WaitForSeconds(1f);
        if (reward == null)
        {
            yield break;
        }

        reward.SetActive(true);
        reward.Transform.LocalMoveYTo(0.0189f, 0.5f);
        reward.Transform.ScaleTo(new Vector3(0.005f), 0.5f);
    }

    private void SetLightAlpha(float alpha)
    {
        if (Light!.GetComponent<SpriteRenderer>() is { } sprite)
        {
            sprite.Color = sprite.Color.WithAlpha(alpha);
        }
        else if (Light.GetComponent<Image>() is { } image)
        {
            image.Color = image.Color.WithAlpha(alpha);
        }
    }
}
