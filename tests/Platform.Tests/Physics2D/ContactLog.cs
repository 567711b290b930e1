/*
 * Turns contact hooks into data a test can compare: each hook first stores a line such as "begin
 * floor", named after the other collider, and the contact itself, and only then runs the optional
 * callback.
 */
using Mergefall.Platform.Physics2D;
using Mergefall.Platform.Scene;

namespace Mergefall.Platform.Tests.Physics2D;

/// <summary>Records contact hooks as readable lines and keeps the contacts.</summary>
public sealed class ContactLog : Component
{
    public List<string> Lines { get; } = [];

    public List<Contact2D> Begins { get; } = [];

    public List<Contact2D> Ends { get; } = [];

    public Action<Contact2D>? OnBegin { get; set; }

    public Action<Contact2D>? OnEnd { get; set; }

    protected internal override void OnContactBegin(Contact2D contact)
    {
        Lines.Add($"begin {contact.OtherCollider.Name}");
        Begins.Add(contact);
        // Comes last, so a callback that deactivates or destroys the object still leaves this
        // begin on record.
        OnBegin?.Invoke(contact);
    }

    protected internal override void OnContactEnd(Contact2D contact)
    {
        Lines.Add($"end {contact.OtherCollider.Name}");
        Ends.Add(contact);
        OnEnd?.Invoke(contact);
    }
}
