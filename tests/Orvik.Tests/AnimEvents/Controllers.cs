namespace Tidepool.Orvik.Tests.AnimEvents;

/// <summary>The test character's controller: a looping 1 s idle, a 2 s attack played once (left at 1.5, so its end is seen), a 1 s skill, and their transitions.</summary>
internal static class Controllers
{
    public const string Hero = """
        {
          "Name": "Hero",
          "Parameters": [
            { "Name": "Attack", "Type": "Trigger" },
            { "Name": "Skill", "Type": "Trigger" },
            { "Name": "Power", "Type": "Int" },
            { "Name": "Angry", "Type": "Bool" }
          ],
          "Layers": [ {
            "Name": "Base Layer",
            "DefaultState": "Idle",
            "States": [
              { "Name": "Idle", "Clip": "one", "Loop": true },
              { "Name": "Attack", "Clip": "two" },
              { "Name": "Skill", "Clip": "one" }
            ],
            "Transitions": [
              { "From": "*", "To": "Attack", "Conditions": [ { "Parameter": "Attack", "Mode": "If" } ] },
              { "From": "*", "To": "Skill", "Conditions": [ { "Parameter": "Skill", "Mode": "If" } ] },
              { "From": "Attack", "To": "Idle", "HasExitTime": true, "ExitTime": 1.5 },
              { "From": "Skill", "To": "Idle", "HasExitTime": true, "ExitTime": 1 }
            ]
          } ],
          "Clips": [ { "Name": "one", "Length": 1 }, { "Name": "two", "Length": 2 } ]
        }
        """;
}
