namespace Game.Ui.Framework;

// What the right-to-left carets of one host share: the caret whose field was focused last, and when.
internal sealed class RtlCaretShared
{
    public RtlInputCaret? Active;

    public double ActiveTime = -10;
}
