namespace Mergefall.Desktop.Hosting;

/// <summary>
/// The cost of one window frame: all of it (input to present), the world's update, the drawing part, what drawing
/// allocated and what the whole frame allocated.
/// </summary>
internal readonly record struct FrameTiming(double Seconds, double UpdateSeconds, double DrawSeconds, long DrawAllocatedBytes, long AllocatedBytes);
