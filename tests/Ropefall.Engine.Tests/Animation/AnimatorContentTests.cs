/*
 * Follows animation content from files to moving objects: a template names a controller, the
 * controller names its clips, and the store loads and shares them. The fixture supplies a
 * temporary store, an engine to run and the errors reported so far. One test plays the result, and
 * the other checks how broken and absent files are reported.
 */
using Ropefall.Engine.Animation;
using Ropefall.Engine.Content;
using Ropefall.Engine.Tests.Content;

namespace Ropefall.Engine.Tests.Animation;

public class AnimatorContentTests
{
    [Fact]
    public void TemplateAnimator_LoadsItsControllerAndClipFilesFromTheStore()
    {
        using var fx = new ContentFixture();
        fx.Write("Anim/DoorOpen.json", """
            { "kind": "clip", "length": 1, "tracks": { "Hinge": { "euler": [[0, 0, 0, 0], [1, 0, 90, 0]] } } }
            """);
        // Nothing leads to "Again"; it is there so that two states name the same clip file.
        fx.Write("Anim/Door.json", """
            {
              "kind": "controller",
              "parameters": { "Open": "trigger" },
              "states": {
                "Shut": { "transitions": [ { "to": "Opening", "conditions": ["Open"] } ] },
                "Opening": { "clip": "Anim/DoorOpen" },
                "Again": { "clip": "Anim/DoorOpen" }
              }
            }
            """);
        Template door = fx.Template("objects/Door", """
            { "name": "Door", "components": [ { "type": "Animator", "Controller": "Anim/Door" } ], "children": [ { "name": "Hinge" } ] }
            """);

        SceneObject a = door.Instantiate();
        SceneObject b = door.Instantiate();
        Animator animator = a.GetComponent<Animator>()!;
        // The controller is one shared object, so the state that differs between doors has to live
        // in each Animator.
        Assert.Same(animator.Controller, b.GetComponent<Animator>()!.Controller);
        Assert.Same(animator.Controller!.FindState("Opening")!.Clip, animator.Controller.FindState("Again")!.Clip);

        animator.SetTrigger("Open");
        // Two seconds outlast the one-second clip, which does not loop, so the hinge rests at its
        // last key of 90 degrees. Door b got no trigger and stays at 0, which shows that sharing
        // the controller does not share playback.
        fx.Engine.RunSeconds(2f);
        Assert.Equal(90f, a.Transform.Find("Hinge")!.LocalEulerAngles.Y, 2);
        Assert.Equal(0f, b.Transform.Find("Hinge")!.LocalEulerAngles.Y, 2);
        Assert.Empty(fx.Errors);
    }

    [Fact]
    public void BadControllerFile_ReportsEachProblemOnceWithItsFile()
    {
        using var fx = new ContentFixture();
        // Two separate faults, a clip path with no file and a transition to an undeclared state.
        // Neither may hide the other or stop the controller from loading.
        fx.Write("Anim/Broken.json", """
            { "kind": "controller", "states": { "A": { "clip": "Anim/Nothing", "transitions": [ { "to": "B", "exitTime": 1 } ] } } }
            """);
        AnimatorController? c = fx.Store.LoadShared<AnimatorController>("Anim/Broken");
        Assert.NotNull(c);
        Assert.Equal(new[]
        {
            "error: content/Anim/Broken.json: $.states.A.clip: no clip at \"Anim/Nothing\"",
            "error: content/Anim/Broken.json: $.states.A.transitions[0].to: no state named \"B\"",
        }, fx.Errors);
        // A file that does not exist gives null and adds no error, so the count below stays at 2.
        Assert.Null(fx.Store.Load<AnimatorController>("Anim/Missing"));
        Assert.Equal(2, fx.Errors.Count);
    }
}
