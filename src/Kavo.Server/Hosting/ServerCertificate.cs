/*
 * Loads the certificate the server presents, from one of three sources. With no path set, it takes
 * the PEM pair that DevCertificate.Ensure returns for the data folder; a path ending in .pfx or
 * .p12 goes to the PKCS#12 loader, and any other path is read as PEM. Both PEM routes end in
 * FromPem. For a named certificate, a missing file or a cryptographic failure becomes a
 * SettingsException that tells the operator what to change.
 */
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Kavo.Server.Hosting;

/// <summary>The TLS certificate the settings name, or the data folder's development certificate when they name none.</summary>
public static class ServerCertificate
{
    public static X509Certificate2 Load(ServerSettings settings, out string description)
    {
        var given = settings.Certificate;
        if (string.IsNullOrWhiteSpace(given.Path))
        {
            var (certificate, key) = DevCertificate.Ensure(Path.Combine(settings.DataFolder, "dev-cert"));
            description = $"the development certificate {certificate} (clients trust it with SSL_CERT_FILE={certificate}; set Certificate:Path for a real one)";
            return FromPem(certificate, key, string.Empty);
        }

        if (!File.Exists(given.Path))
        {
            throw new SettingsException($"Certificate:Path '{given.Path}' does not exist; name a PEM or PFX file, or leave it empty for a development certificate.");
        }

        description = "the certificate " + given.Path;
        try
        {
            // The extension alone picks the format, whatever its case: "site.PFX" is read as
            // PKCS#12, "site.crt" as PEM.
            var extension = Path.GetExtension(given.Path).ToLowerInvariant();
            return extension is ".pfx" or ".p12"
                ? X509CertificateLoader.LoadPkcs12FromFile(given.Path, given.Password.Length > 0 ? given.Password : null)
                : FromPem(given.Path, given.KeyPath.Length > 0 ? given.KeyPath : null, given.Password);
        }
        catch (CryptographicException e)
        {
            throw new SettingsException($"The certificate '{given.Path}' cannot be used: {e.Message}. A PEM needs its private key (in the file or Certificate:KeyPath); a PFX or an encrypted key needs Certificate:Password.");
        }
    }

    private static X509Certificate2 FromPem(string certificate, string? key, string password)
    {
        // With a null key path the loader looks for the private key in the certificate file
        // itself. This first instance is disposed after the export; the caller owns the second.
        using var loaded = password.Length > 0
            ? X509Certificate2.CreateFromEncryptedPemFile(certificate, password, key)
            : X509Certificate2.CreateFromPemFile(certificate, key);
        // A key loaded from PEM lives only in memory; a PKCS#12 round trip gives TLS a key it can use on every system.
        return X509CertificateLoader.LoadPkcs12(loaded.Export(X509ContentType.Pkcs12), null);
    }
}
