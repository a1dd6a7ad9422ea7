/*
 * Turns engine callbacks into entries such as "p.Update", so that tests can compare their order as
 * plain text. While journal is null, calls are dropped silently; a journal set after AddComponent
 * on an active object therefore misses Awake and OnEnable.
 */
using Spawnfield.Platform.Core;

namespace Spawnfield.Platform.Tests.Core;

/// <summary>A behaviour that writes each life-cycle call it receives into a shared journal.</summary>
public class Probe : Behaviour
{
    public List<string>? journal;
    public string label = "p";

    private void Note(string call) => journal?.Add($"{label}.{call}");

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    protected internal override void Update() => Note("Update");
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}
