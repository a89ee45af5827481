using ZT.Platform.Objects;

namespace ZT.Platform.Tests.Physics;

/// <summary>Writes "own&lt;other" into a journal (shareable between objects) for every contact that begins.</summary>
public sealed class ContactLog : Component
{
    public List<string> Journal = new();
    public string Label;
    public readonly List<Contact> Contacts = new();

    /// <summary>Off: only <see cref="Count"/> moves, so allocation checks see nothing of the log itself.</summary>
    public bool Record = true;
    public int Count;

    protected override void OnContactBegin(Contact contact)
    {
        Count++;
        if (!Record) return;
        Contacts.Add(contact);
        Journal.Add($"{Label ?? Object.Name}<{contact.Other.Name}");
    }
}
