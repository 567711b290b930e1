namespace Mergefall.Platform.Animation;

/// <summary>
/// A named clip: curves over transform values of the animator's object and its children, and events at given
/// times. Its length is the last key or event unless set.
/// </summary>
public sealed class AnimationClip(string name)
{
    private float _length = -1f;

    public string Name { get; } = name;

    /// <summary>A looping clip starts again at its end; a clip that does not loop holds its last pose.</summary>
    public bool Loop { get; set; }

    public List<AnimationCurveBinding> Curves { get; } = [];

    public List<AnimationEvent> Events { get; } = [];

    public float Length
    {
        get
        {
            if (_length >= 0f)
            {
                return _length;
            }

            var length = 0f;
            foreach (var binding in Curves)
            {
                var keys = binding.Curve.keys;
                for (var i = 0; i < keys.Count; i++)
                {
                    length = MathF.Max(length, keys[i].time);
                }
            }

            foreach (var e in Events)
            {
                length = MathF.Max(length, e.Time);
            }

            return length;
        }
        set => _length = value;
    }

    /// <summary>Adds a curve for <paramref name="property"/> of the object at <paramref name="path"/>.</summary>
    public AnimationClip AddCurve(string path, AnimatedProperty property, KeyframeCurve curve)
    {
        Curves.Add(new AnimationCurveBinding(path, property, curve));
        return this;
    }

    /// <summary>Adds an event named <paramref name="functionName"/> at <paramref name="time"/> seconds.</summary>
    public AnimationClip AddEvent(float time, string functionName)
    {
        Events.Add(new AnimationEvent(time, functionName));
        return this;
    }
}
