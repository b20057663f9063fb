/*
 * Supplies the animator tests with a controller as JSON text and a hero that plays it. The
 * expected numbers in those tests come from the lengths, speeds and curves written here, and some
 * tests replace fragments of the text, so a change of value or even of spacing can break them or
 * leave a replacement without effect.
 */
using Tidepool.Engine.Animation;

namespace Tidepool.Engine.Tests.Animation;

/// <summary>A small controller: a looping idle, an attack played once on a trigger, and parameters for each condition kind.</summary>
internal static class TestControllers
{
    /// <summary>
    /// Each curve is a straight line, because its tangents equal its slope: idle rises by 2 per
    /// second and attack turns by 45 degrees per second. A value can therefore be worked out as
    /// time times slope. Transitions without a "Duration" switch at once.
    /// </summary>
    public const string Json = """
        {
          "Name": "Hero",
          "Parameters": [
            { "Name": "Attack", "Type": "Trigger" },
            { "Name": "Speed", "Type": "Float" },
            { "Name": "Combo", "Type": "Int" },
            { "Name": "Guard", "Type": "Bool" }
          ],
          "Layers": [ {
            "Name": "Base Layer",
            "DefaultState": "Idle",
            "States": [
              { "Name": "Idle", "Clip": "idle", "Loop": true },
              { "Name": "Attack", "Clip": "attack" },
              { "Name": "Walk", "Clip": "idle", "Loop": true, "Speed": 2 }
            ],
            "Transitions": [
              { "From": "*", "To": "Attack", "Duration": 0.25, "Conditions": [ { "Parameter": "Attack", "Mode": "If" } ] },
              { "From": "Attack", "To": "Idle", "HasExitTime": true, "ExitTime": 1 },
              { "From": "Idle", "To": "Walk", "Conditions": [ { "Parameter": "Speed", "Mode": "Greater", "Threshold": 0.5 } ] }
            ]
          } ],
          "Clips": [
            { "Name": "idle", "Length": 1, "Curves": [
              { "Path": "Body", "Property": "LocalPosition.y", "Curve": { "Keys": [ { "Time": 0, "Value": 0, "OutTangent": 2 }, { "Time": 1, "Value": 2, "InTangent": 2 } ] } } ] },
            { "Name": "attack", "Length": 2, "Curves": [
              { "Property": "LocalEulerAngles.y", "Curve": { "Keys": [ { "Time": 0, "Value": 0, "OutTangent": 45 }, { "Time": 2, "Value": 90, "InTangent": 45 } ] } } ] }
          ]
        }
        """;

    /// <summary>An object "Hero" with a child "Body" and an animator on the hero.</summary>
    public static Animator AddHero(Player player, string json = Json)
    {
        var hero = player.CreateObject("Hero");
        // The idle clip looks for its target by the path "Body" below the hero, so this name and
        // parent have to match the JSON.
        player.CreateObject("Body", hero.Transform);
        var animator = hero.AddComponent<Animator>();
        // Parse throws on malformed JSON, so a bad edit of the text fails here, before a frame
        // runs.
        animator.Controller = AnimatorController.Parse(json);
        return animator;
    }
}
