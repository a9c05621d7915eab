namespace Rockfall.Platform.Input;

/// <summary>Sees the driver's changes to <see cref="InputState"/> as they are made: what a replay records.</summary>
public interface IInputObserver
{
    void ScreenSize(int width, int height);
    void Pointer(float x, float y, bool held);
    void Key(string name, bool down);
    void Touches(ReadOnlySpan<Touch> touches);
    void PadStick(float value);
    void PadsConnected(int count);
}
