namespace Mergefall.Desktop.Hosting;

/// <summary>
/// The cost of one window frame: all of it (input to present), the world's update, the drawing part, what drawing
/// allocated, what the whole frame allocated and what the interface pass (the canvases) allocated.
/// </summary>
internal readonly record struct FrameTiming(double Seconds, double UpdateSeconds, double DrawSeconds, long DrawAllocatedBytes, long AllocatedBytes, long CanvasAllocatedBytes = 0);
