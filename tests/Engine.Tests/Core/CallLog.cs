using System.Collections;
using Engine;
using Engine.Core;

namespace Engine.Tests.Core;

/// <summary>A behaviour that writes every lifecycle call it gets into a shared list.</summary>
public class Logger : Behaviour
{
    public List<string> Calls = new();
    public string Id = "a";

    protected override void Awake() => Calls.Add(Id + ".Awake");

    protected override void OnEnable() => Calls.Add(Id + ".OnEnable");

    protected override void Start() => Calls.Add(Id + ".Start");

    protected override void Update() => Calls.Add(Id + ".Update");

    protected override void LateUpdate() => Calls.Add(Id + ".LateUpdate");

    protected override void FixedUpdate() => Calls.Add(Id + ".FixedUpdate");

    protected override void OnDisable() => Calls.Add(Id + ".OnDisable");

    protected override void OnDestroy() => Calls.Add(Id + ".OnDestroy");
}

/// <summary>Runs a routine given from outside and counts its steps.</summary>
public class Runner : Behaviour
{
    public int Steps;

    public IEnumerator Counting()
    {
        while (true)
        {
            Steps++;
            yield return null;
        }
    }
}
