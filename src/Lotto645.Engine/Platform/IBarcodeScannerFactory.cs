namespace Lotto645.Engine.Platform;

/// <summary>Makes a scanner with the package's default settings.</summary>
public interface IBarcodeScannerFactory
{
    IBarcodeScanner Create();
}
