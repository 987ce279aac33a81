using Lotto645.Engine.Scene;

namespace Lotto645.Engine.Input;

/// <summary>
/// What a tap at a window point reaches. <see cref="Target"/> is the topmost raycast target under the point;
/// <see cref="Button"/> or <see cref="Field"/> what it belongs to, when that can be used. A target without
/// either swallows the tap: that is how a pop-up's dimmed layer keeps taps from what lies below.
/// </summary>
public readonly record struct HitResult(Node? Target, Button? Button, InputField? Field);
