using System.Collections;
using System.Globalization;
using System.Numerics;
using Ropefall.Engine;

namespace Ropefall.Game.Rope;

using Ropefall.Engine.Ropes;

/// <summary>
/// A decorative rope wound around the actor along the points given by the direct children of its object, in child
/// order. It is simulated for one frame only, then shown as it lies; it is never cut, and fades out when the actor
/// lets go of its ropes.
/// <para>
/// Content: the object carries a <see cref="Engine.Ropes.Rope"/> and the renderer that draws it; no fields. Its
/// children are the points (point0, point1, ... in child order).
/// </para>
/// </summary>
public class ArroundRope : RopeBase
{
    /// <inheritdoc/>
    public override void GenerateRope(Action? done) => StartRoutine(GenerateCor(done));

    /// <summary>
    /// Builds the rope through the children's local positions, gives it the new template, waits one frame and then
    /// switches the simulated rope off before calling <paramref name="done"/>.
    /// </summary>
    public IEnumerator GenerateCor(Action? done)
    {
        if (!rope.IsAlive())
        {
            ReportMissing("no Rope on the rope object");
            yield break;
        }
        rope.Template = null;

        var template = new RopeTemplate { Thickness = TemplateThickness };
        template.Path.Clear();
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            Transform child = Transform.GetChild(i);
            template.Path.AddControlPoint(child.LocalPosition, Vector3.Zero, Vector3.Zero, Directions.Up, 0.1f, 0.1f, 1f, 1,
                Vector4.One, "point" + i.ToString(CultureInfo.InvariantCulture));
        }
        template.Path.Commit();

        yield return StartRoutine(template.Generate());
        if (template.Problem is string tooLong)
        {
            ReportMissing(tooLong);
            yield break;
        }

        rope.Template = template;
        yield return null;

        rope.Enabled = false;
        done?.Invoke();
    }
}
