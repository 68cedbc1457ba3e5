/*
 * Supplies the TLS certificate for the loopback address, reusing the PFX file in the given
 * directory while it is usable and otherwise writing a new self-signed one there. A file that does
 * not load as PKCS#12 makes LoadOrCreate throw; EmbeddedServices runs it through DamagedData,
 * which may move the file aside and call it again. The hash, taken over the DER bytes, lets a
 * client recognise exactly this certificate.
 */
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Zentara.Services.Hosting;

/// <summary>The self-signed loopback certificate, made at first start and kept in the data folder.</summary>
internal static class CertificateStore
{
    internal const string FileName = "services-certificate.pfx";

    internal static X509Certificate2 LoadOrCreate(string directory)
    {
        string path = Path.Combine(directory, FileName);
        if (File.Exists(path))
        {
            var existing = X509CertificateLoader.LoadPkcs12FromFile(path, null, X509KeyStorageFlags.Exportable);
            // With six days left, say, the stored certificate is not reused and a new one is made
            // at the same path.
            if (existing.NotAfter > DateTime.UtcNow.AddDays(7) && existing.HasPrivateKey) return existing;
            existing.Dispose();
        }

        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=Zentara services (loopback)", key, HashAlgorithmName.SHA256);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        names.AddDnsName("localhost");
        request.CertificateExtensions.Add(names.Build());
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(false, false, 0, true));
        request.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.DigitalSignature, true));
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], false));
        var now = DateTimeOffset.UtcNow;
        using var made = request.CreateSelfSigned(now.AddDays(-1), now.AddYears(5));
        SecureFiles.WriteAllBytes(path, made.Export(X509ContentType.Pfx));
        // Loaded afresh from the file because made and key are disposed on return.
        return X509CertificateLoader.LoadPkcs12FromFile(path, null, X509KeyStorageFlags.Exportable);
    }

    internal static string Sha256Hex(X509Certificate2 certificate) =>
        Convert.ToHexString(SHA256.HashData(certificate.RawData));
}
