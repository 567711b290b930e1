namespace Mergefall.Desktop.Hosting;

/// <summary>
/// The cost of one window frame: all of it (input to present), the world's update, the drawing part, what drawing
/// allocated, what the whole frame allocated, what the interface pass (the canvases) allocated, and the end of the
/// drawing alone (the batch's last flush and the present, where the driver finishes rasterising the frame).
/// </summary>
internal readonly record struct FrameTiming(double Seconds, double UpdateSeconds, double DrawSeconds, long DrawAllocatedBytes, long AllocatedBytes, long CanvasAllocatedBytes = 0, double PresentSeconds = 0);
