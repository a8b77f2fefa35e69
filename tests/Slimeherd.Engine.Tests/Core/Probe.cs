/*
 * Lifecycle callbacks go through Note, which appends to the probe's own list and, if a test has
 * set one, to a list shared between objects. Contacts and triggers are stored as objects in
 * separate lists and do not show up among the calls.
 */
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Physics;

namespace Slimeherd.Engine.Tests.Core;

/// <summary>A behaviour that writes down every call it gets, for lifecycle tests.</summary>
public sealed class Probe : Behaviour
{
    public readonly List<string> calls = new();
    /// <summary>
    /// Null until a test assigns it, so calls made during AddComponent are missing from it.
    /// </summary>
    public List<string>? shared;
    public int fired;
    public readonly List<Contact> contacts = new();
    public readonly List<Collider> triggers = new();

    private void Note(string what)
    {
        calls.Add(what);
        // The object's name tells sources apart: an Update on "a" is noted here as "a.Update".
        shared?.Add($"{Object.Name}.{what}");
    }

    public override void Awake() => Note("Awake");
    public override void OnEnable() => Note("OnEnable");
    public override void OnDisable() => Note("OnDisable");
    public override void Start() => Note("Start");
    public override void Update() => Note("Update");
    public override void LateUpdate() => Note("LateUpdate");
    public override void OnDestroy() => Note("OnDestroy");
    public override void OnContactBegin(Contact contact) => contacts.Add(contact);
    public override void OnTriggerEnter(Collider other) => triggers.Add(other);

    /// <summary>
    /// Tests pass this method's name to Invoke, so it takes no arguments and counts its runs.
    /// </summary>
    public void Fire()
    {
        fired++;
        Note("Fire");
    }
}
