namespace Mergefall.Desktop.Hosting;

/// <summary>The cost of one window frame: all of it (input to present), the drawing part, and what drawing allocated.</summary>
internal readonly record struct FrameTiming(double Seconds, double DrawSeconds, long DrawAllocatedBytes);
