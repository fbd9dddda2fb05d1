namespace BubbleBazaar.Engine;

/// <summary>A control that is its screen's main action: keyboard and pad focus lands on it first.</summary>
public interface IFocusFirst
{
    bool FocusFirst { get; }
}
