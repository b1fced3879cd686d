/*
 * Turns the engine hooks it overrides into "label:hook" strings, so that tests can compare hook
 * order as plain lists.
 */
using Engine;

namespace Platform.Tests.Core;

/// <summary>A component that writes every hook it receives into a shared journal.</summary>
public class Recorder : Component
{
    /// <summary>
    /// Starts as a private list because hooks can fire inside AddComponent, before a test assigns
    /// the shared one; such entries have an empty label, as in ":awake".
    /// </summary>
    public List<string> Journal = [];

    public string Label = "";

    protected override void Awake() => Journal.Add($"{Label}:awake");

    protected override void OnEnable() => Journal.Add($"{Label}:enable");

    protected override void Start() => Journal.Add($"{Label}:start");

    protected override void Update() => Journal.Add($"{Label}:update@{Time.FrameCount}");

    protected override void FixedUpdate() => Journal.Add($"{Label}:fixed");

    protected override void LateUpdate() => Journal.Add($"{Label}:late");

    protected override void OnDisable() => Journal.Add($"{Label}:disable");

    protected override void OnDestroy() => Journal.Add($"{Label}:destroy");

    protected override void OnApplicationFocus(bool hasFocus) => Journal.Add($"{Label}:focus={hasFocus}");
}
