namespace Rockfall.Platform.Ui;

/// <summary>The nodes of one canvas in the draw list: [Start, End).</summary>
public readonly record struct UiCanvasRange(Canvas Canvas, int Start, int End);
