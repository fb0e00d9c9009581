/*
 * Supplies two recording components for the lifecycle tests. Journaled appends its label and the
 * callback's name to a list that several components can share, which shows order across objects;
 * Counter only tallies Update and FixedUpdate.
 */
using Silkfall.Engine.Core;

namespace Silkfall.Engine.Tests.Core;

/// <summary>Writes every callback it receives into a shared journal.</summary>
internal class Journaled : Component
{
    /// <summary>
    /// Starts as a list of its own, so callbacks that run inside AddComponent, before a test can
    /// assign another list, stay out of the test's journal.
    /// </summary>
    public List<string> Journal { get; set; } = [];

    public string Label { get; set; } = "c";

    protected internal override void Awake() => Journal.Add($"{Label}.Awake");

    protected internal override void OnEnable() => Journal.Add($"{Label}.OnEnable");

    protected internal override void Start() => Journal.Add($"{Label}.Start");

    protected internal override void FixedUpdate() => Journal.Add($"{Label}.FixedUpdate");

    protected internal override void Update() => Journal.Add($"{Label}.Update");

    protected internal override void LateUpdate() => Journal.Add($"{Label}.LateUpdate");

    protected internal override void OnDisable() => Journal.Add($"{Label}.OnDisable");

    protected internal override void OnDestroy() => Journal.Add($"{Label}.OnDestroy");
}

/// <summary>Counts its updates and nothing else.</summary>
internal sealed class Counter : Component
{
    public int Updates { get; private set; }

    public int Steps { get; private set; }

    protected internal override void Update() => Updates++;

    protected internal override void FixedUpdate() => Steps++;
}
