namespace Lotto645.Engine.Platform;

/// <summary>Where cameras come from: a fresh one for every opening.</summary>
public interface ICameraSource
{
    ICamera Open();
}
