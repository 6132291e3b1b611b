using System.Collections;
using System.Numerics;
using Ropefall.Engine;

namespace Ropefall.Game.Rope;

using Ropefall.Engine.Ropes;

/// <summary>
/// A cuttable rope: a straight rope from <see cref="Start"/> to <see cref="End"/> from which <see cref="EndRig"/>
/// hangs (the actor, or a prop such as a saw). The player tears it by swiping across it on screen.
/// <para>
/// Content: the object also carries a <see cref="Engine.Ropes.Rope"/>, a <see cref="RopeRenderer"/> and the renderer
/// that draws it. Fields: <c>Start</c> (transform, required: the first point, and the static anchor when
/// <c>StartRig</c> is empty), <c>StartRig</c> (transform, optional: a body the start is tied to dynamically instead),
/// <c>End</c> (transform, required: the last point), <c>EndRig</c> (transform, required: the object hanging on the
/// end, with a rigid body; named "Actor" for the actor's ropes).
/// </para>
/// </summary>
public partial class CanCutRope : RopeBase
{
    /// <summary>Where the rope begins: the first point of its path, and its anchor when <see cref="StartRig"/> is empty.</summary>
    public Transform? Start;

    /// <summary>Optional: the object the rope's start is tied to (two-way, through its rigid body) instead of <see cref="Start"/>.</summary>
    public Transform? StartRig;

    /// <summary>Where the rope ends: the last point of its path.</summary>
    public Transform? End;

    /// <summary>The object hanging on the rope's end; it carries a rigid body. The rope's end is always tied to it.</summary>
    public Transform? EndRig;

    /// <summary>False until the rope is torn for the first time; true from then on.</summary>
    public bool isCut;

    /// <summary>
    /// True once the rope was built with something hanging on it: an end rig missing at the first cut was then taken
    /// away during play (a bomb that went off), not left out of the content.
    /// </summary>
    private bool builtWithEndRig;

    /// <inheritdoc/>
    public override void GenerateRope(Action? done) => StartRoutine(GenerateCor(done));

    /// <summary>
    /// Builds the rope: a two-point template from <see cref="Start"/> to <see cref="End"/>, generated as a routine; then
    /// the template goes to the simulated rope and both ends are attached, and <paramref name="done"/> runs.
    /// </summary>
    public IEnumerator GenerateCor(Action? done)
    {
        var template = new RopeTemplate { Thickness = TemplateThickness };
        template.Path.Clear();
        if (!IsPresent(Start) || !IsPresent(End))
        {
            ReportMissing("Start and End are required");
            yield break;
        }
        Vector3 s = Start!.Position;
        Vector3 e = End!.Position;

        RopeRenderer? ropeRenderer = GetComponent<RopeRenderer>();
        if (ropeRenderer is null)
        {
            ReportMissing("no RopeRenderer on the rope object");
            yield break;
        }
        ropeRenderer.UvScale = new Vector2(1f, Vector3.Distance(s, e));

        // The template reads its points relative to this object; convert, so that the rope lies from Start to End
        // wherever the rope object is placed.
        Vector3 d = s - e;
        AddPoint(template, s, d, "start");
        AddPoint(template, e, -d, "end");
        template.Path.Commit();

        yield return StartRoutine(template.Generate());
        if (template.Problem is string tooLong)
        {
            ReportMissing(tooLong);
            yield break;
        }

        if (!rope.IsAlive())
        {
            ReportMissing("no Rope on the rope object");
            yield break;
        }
        rope.Template = template;

        RopeAttachment startAttachment = SceneObject.AddComponent<RopeAttachment>();
        bool rigged = IsPresent(StartRig);
        startAttachment.Target = rigged ? StartRig : Start;
        startAttachment.Kind = rigged ? RopeAttachmentKind.Dynamic : RopeAttachmentKind.Static;
        startAttachment.ParticleGroup = template.FindGroup("start");

        RopeAttachment endAttachment = SceneObject.AddComponent<RopeAttachment>();
        endAttachment.Target = EndRig;
        endAttachment.Kind = RopeAttachmentKind.Dynamic;
        endAttachment.ParticleGroup = template.FindGroup("end");
        builtWithEndRig = IsPresent(EndRig);

        done?.Invoke();
    }

    private void AddPoint(RopeTemplate template, Vector3 world, Vector3 worldNormal, string name) =>
        template.Path.AddControlPoint(Transform.InverseTransformPoint(world), Vector3.Zero, Vector3.Zero,
            Transform.InverseTransformDirection(worldNormal), 0.1f, 0.1f, 1f, 1, Vector4.One, name);
}
