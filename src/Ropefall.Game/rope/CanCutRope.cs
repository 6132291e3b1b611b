namespace Ropefall.Game.Rope;

public partial class CanCutRope
{
}
