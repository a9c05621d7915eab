using System.Runtime.InteropServices;
using Rockfall.Platform.Input;

namespace Rockfall.Desktop.Window;

/// <summary>
/// Gives each finger its phase by comparing this frame's contacts with the last frame's: new ids began,
/// known ids moved or stood still, and ids that vanished ended (reported once, at their last position).
/// Positions go in and come out in game pixels, y up.
/// </summary>
internal sealed class TouchTracker
{
    private readonly List<Touch> previous = new();
    private readonly List<Touch> current = new();

    /// <summary>This frame's touches, in the devices' order, then the ones that ended.</summary>
    public ReadOnlySpan<Touch> Current => CollectionsMarshal.AsSpan(current);

    /// <summary>Updates the phases from the fingers down now (id, game position).</summary>
    public ReadOnlySpan<Touch> Update(ReadOnlySpan<Touch> down)
    {
        current.Clear();
        foreach (var d in down)
        {
            var phase = TouchPhase.Began;
            foreach (var p in previous)
            {
                if (p.id != d.id || p.phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
                phase = p.position == d.position ? TouchPhase.Stationary : TouchPhase.Moved;
                break;
            }
            current.Add(new Touch(d.id, phase, d.position));
        }
        foreach (var p in previous)
        {
            if (p.phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
            var still = false;
            foreach (var d in down)
                if (d.id == p.id) { still = true; break; }
            if (!still) current.Add(new Touch(p.id, TouchPhase.Ended, p.position));
        }
        previous.Clear();
        previous.AddRange(current);
        return Current;
    }
}
