namespace Mergefall.Platform.Physics2D;

/// <summary>
/// Surface values shared by colliders. Two surfaces in contact use sqrt(friction a * friction b) and
/// max(bounciness a, bounciness b). A change reaches colliders that use the material at once, existing
/// contacts included.
/// </summary>
public sealed class PhysicsMaterial2D
{
    private readonly List<Collider2D> _users = [];
    private float _friction;
    private float _bounciness;

    public PhysicsMaterial2D(float friction = DefaultFriction, float bounciness = 0f, string name = "")
    {
        _friction = friction;
        _bounciness = bounciness;
        Name = name;
    }

    /// <summary>Friction of a collider with no material.</summary>
    public const float DefaultFriction = 0.4f;

    public string Name { get; set; }

    public float Friction
    {
        get => _friction;
        set
        {
            _friction = value;
            Refresh();
        }
    }

    /// <summary>0 for no rebound, 1 for a fully elastic one.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set
        {
            _bounciness = value;
            Refresh();
        }
    }

    internal void AddUser(Collider2D collider) => _users.Add(collider);

    internal void RemoveUser(Collider2D collider) => _users.Remove(collider);

    private void Refresh()
    {
        for (var i = 0; i < _users.Count; i++)
        {
            _users[i].ApplyMaterial();
        }
    }
}
