/*
 * Runs a prefab and a controller file, both written as content text, through loading, building and
 * stepping, to show that the components work together when no code wires them up. The files must
 * be written before the template is built, and the trigger is set once the shot is in the scene.
 * After 20 frames the test reads the content problems, the animator's state, one leg and the
 * camera.
 */
using System.Numerics;
using Tolvane.Engine.Animation;
using Tolvane.Engine.Cameras;
using Tolvane.Engine.Tests.Content;

namespace Tolvane.Engine.Tests.Animation;

public class FigureTemplateTests
{
    // A figure and a camera as designers write them: the animator names its controller file, the
    // camera follows the figure by reference.
    [Fact]
    public void A_figure_and_its_camera_written_in_content_animate_and_frame_the_figure()
    {
        using var content = new ContentFolder();
        content.Write("Animation/Hero.controller.json", """
            { "parameters": [{"name": "Walking", "type": "Trigger"}], "defaultState": "Idle",
              "states": [{"name": "Idle", "clip": "idle"}, {"name": "Walking", "clip": "walking"}],
              "transitions": [{"from": "Any", "to": "Walking", "when": [{"parameter": "Walking"}], "duration": 0.1}] }
            """);
        // The camera finds its target through the "id" value "hero", not through the object's
        // name. Field of view and follow offset are given only on the VirtualCamera, so the values
        // read from Main Camera at the end must have come through the CameraBrain.
        content.Template("Prefabs/HeroShot", """
            { "name": "Shot", "children": [
                { "name": "Hero", "id": "hero", "position": [2, 0, 3],
                  "components": [ { "type": "Animator", "controllerPath": "Animation/Hero.controller", "speed": 1.5 } ],
                  "children": [ { "name": "Body" }, { "name": "Head" }, { "name": "ArmL" }, { "name": "ArmR" },
                                { "name": "LegL" }, { "name": "LegR" } ] },
                { "name": "PlayerCamera",
                  "components": [ { "type": "VirtualCamera", "follow": { "ref": "hero" }, "lookAt": { "ref": "hero" },
                                    "followOffset": [0, 3, -6], "followSpace": "TargetYaw", "fieldOfView": 40 } ] },
                { "name": "Main Camera", "components": [ { "type": "Camera" }, { "type": "CameraBrain", "defaultBlendSeconds": 0.5 } ] }
            ] }
            """);

        var shot = content.Build("Prefabs/HeroShot");
        content.Host.Scene.Add(shot);
        var hero = shot.Transform.Find("Hero")!;
        var animator = hero.GameObject.GetComponent<Animator>()!;
        animator.SetTrigger("Walking");
        content.Host.Step(20);

        Assert.Equal("", content.ProblemText);
        Assert.Equal("Walking", animator.CurrentStateName);
        Assert.Equal(19 / 60f * 1.5f, animator.StateTime, 3);   // entered on the first frame, then 19 frames at speed 1.5
        Assert.NotEqual(Quaternion.Identity, hero.Find("LegL")!.LocalRotation);
        var camera = shot.Transform.Find("Main Camera")!;
        // The hero stands unturned at (2, 0, 3), so the yaw-relative offset (0, 3, -6) applies as
        // it is: (2, 3, -3). Only a third of a second has passed, less than the 0.5 s default
        // blend, so the first virtual camera must take over at once instead of blending in.
        Assert.True(Vector3.Distance(new Vector3(2f, 3f, -3f), camera.Position) < 1e-3f, $"camera at {camera.Position}");
        Assert.Equal(40f, camera.GameObject.GetComponent<Tolvane.Engine.Rendering.Camera>()!.fieldOfView);
    }
}
