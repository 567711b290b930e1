using System.Numerics;
using Mergefall.Game.Core;
using Mergefall.Platform.Scene;
using Mergefall.Platform.UI;

namespace Mergefall.Game.Services;

/// <summary>
/// Places an object by device class: a tablet, a tall phone or a small phone each get their own position and
/// scale. An interface rectangle gets its anchored position (z from the position's z) and local scale; a world
/// object its world position and local scale.
/// </summary>
public class ObjectSizeSetter : Component
{
    public SizeSetterType sizeSetterType;

    public Vector3 lowPhonePos;

    public Vector3 highPhonePos;

    public Vector3 iPadPos;

    public Vector3 lowPhoneScale = Vector3.One;

    public Vector3 highPhoneScale = Vector3.One;

    public Vector3 iPadScale = Vector3.One;

    /// <summary>Taken from the managers registry when the size is set.</summary>
    public SystemControlManager? systemControlManager;

    /// <summary>Sets the size before the first frame.</summary>
    public bool setOnStart = true;

    /// <summary>Without <see cref="setOnStart"/>: sets the size <see cref="Delay"/> seconds of game time after the start.</summary>
    public bool setWithDelay = true;

    public float Delay;

    /// <summary>Applies the position and scale of the screen's device class.</summary>
    public void SetSize()
    {
        systemControlManager = VexlonManagers.Instance.SystemControlManager;

        // A missing asset leaves the small phone's layout: the scene's own.
        var system = systemControlManager;
        Vector3 position;
        Vector3 scale;
        if (system != null && system.IsIpad)
        {
            (position, scale) = (iPadPos, iPadScale);
        }
        else if (system != null && system.AboveIphone8)
        {
            (position, scale) = (highPhonePos, highPhoneScale);
        }
        else
        {
            (position, scale) = (lowPhonePos, lowPhoneScale);
        }

        if (sizeSetterType == SizeSetterType.UI)
        {
            var rect = GetComponent<RectTransform>();
            if (rect != null)
            {
                rect.AnchoredPosition = new Vector2(position.X, position.Y);
                Transform.LocalPosition = Transform.LocalPosition with { Z = position.Z };
                Transform.LocalScale = scale;
            }

            return;
        }

        Transform.Position = position;
        Transform.LocalScale = scale;
    }

    protected override void Start()
    {
        if (setOnStart)
        {
            SetSize();
        }
        else if (setWithDelay)
        {
            Invoke(SetSize, Delay);
        }
    }
}
