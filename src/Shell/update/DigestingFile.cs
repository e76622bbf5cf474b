using System.Security.Cryptography;

namespace CSF
{
    /// <summary>
    /// The temporary file a large download is written to as it arrives, with its MD5 digest computed on the
    /// way: committed (moved over the target) once the digest matches, discarded otherwise. Memory stays at the
    /// size of the transfer's buffer, whatever the file's size.
    /// </summary>
    /// <remarks>
    /// The temporary file is created exclusively beside the target (see <see cref="Engine.Services.AtomicFile"/>);
    /// a write that fails keeps its exception in <see cref="WriteError"/>, so the slot can tell a failed save from
    /// a failed transfer. Written from the thread pool by the request; committed or discarded by the slot.
    /// </remarks>
    internal sealed class DigestingFile : Stream
    {
        private readonly FileStream _file;
        private readonly IncrementalHash _md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
        private bool _closed;

        private DigestingFile(FileStream file, string tempPath)
        {
            _file = file;
            TempPath = tempPath;
        }

        /// <summary>The temporary file.</summary>
        public string TempPath { get; }

        /// <summary>The exception of the first write that failed; null while every write succeeded.</summary>
        public Exception WriteError { get; private set; }

        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => _file.Length;

        public override long Position
        {
            get => _file.Position;
            set => throw new NotSupportedException();
        }

        /// <summary>Creates the temporary file beside <paramref name="path"/> (its folder checked for links and created).</summary>
        public static DigestingFile Create(string path)
        {
            string folder = Engine.Services.AtomicFile.PrepareFolderOf(path);
            FileStream file = Engine.Services.AtomicFile.CreateTemporary(folder, out string temp);
            return new DigestingFile(file, temp);
        }

        /// <summary>The MD5 digest of everything written, as 32 lowercase hexadecimal digits.</summary>
        public string Digest() => Convert.ToHexStringLower(_md5.GetCurrentHash());

        /// <summary>Flushes the file to disk and moves it over <paramref name="path"/>; on failure it is removed and the error passes on.</summary>
        public void Commit(string path)
        {
            try
            {
                _file.Flush(flushToDisk: true);
                Close();
                Engine.Services.AtomicFile.MoveIntoPlace(TempPath, path);
            }
            catch
            {
                Discard();
                throw;
            }
        }

        /// <summary>Closes and removes the temporary file.</summary>
        public void Discard()
        {
            Close();
            Engine.Services.AtomicFile.TryDelete(TempPath);
        }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            try
            {
                _file.Write(buffer);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                WriteError ??= ex;
                throw;
            }
            _md5.AppendData(buffer);
        }

        public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
        {
            try
            {
                await _file.WriteAsync(buffer, cancellationToken).ConfigureAwait(false);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                WriteError ??= ex;
                throw;
            }
            _md5.AppendData(buffer.Span);
        }

        public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
            WriteAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

        public override void Flush() => _file.Flush();

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing && !_closed)
            {
                _closed = true;
                try
                {
                    _file.Dispose();
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    WriteError ??= ex;
                }
                _md5.Dispose();
            }
            base.Dispose(disposing);
        }
    }
}
