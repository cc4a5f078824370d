// Writes RGBA pictures as PNG files, and tidies the rendered pixels so they filter cleanly in the game.
import { deflateSync } from 'node:zlib';

const crcTable = new Uint32Array(256).map((_, n) => {
  let c = n;
  for (let k = 0; k < 8; k++) c = c & 1 ? 0xedb88320 ^ (c >>> 1) : c >>> 1;
  return c >>> 0;
});

function crc32(bytes) {
  let c = 0xffffffff;
  for (const b of bytes) c = crcTable[(c ^ b) & 0xff] ^ (c >>> 8);
  return (c ^ 0xffffffff) >>> 0;
}

function chunk(type, data) {
  const out = Buffer.alloc(12 + data.length);
  out.writeUInt32BE(data.length, 0);
  out.write(type, 4, 'ascii');
  data.copy(out, 8);
  out.writeUInt32BE(crc32(out.subarray(4, 8 + data.length)), 8 + data.length);
  return out;
}

/** A PNG file of 8-bit straight-alpha RGBA pixels, rows from the top. */
export function encodePng(width, height, rgba) {
  const header = Buffer.alloc(13);
  header.writeUInt32BE(width, 0);
  header.writeUInt32BE(height, 4);
  header[8] = 8; // bits per channel
  header[9] = 6; // RGBA
  const raw = Buffer.alloc((width * 4 + 1) * height);
  for (let y = 0; y < height; y++) {
    raw[y * (width * 4 + 1)] = 0; // no filter
    Buffer.from(rgba.buffer, rgba.byteOffset + y * width * 4, width * 4).copy(raw, y * (width * 4 + 1) + 1);
  }

  return Buffer.concat([
    Buffer.from([0x89, 0x50, 0x4e, 0x47, 0x0d, 0x0a, 0x1a, 0x0a]),
    chunk('IHDR', header),
    chunk('IDAT', deflateSync(raw, { level: 9 })),
    chunk('IEND', Buffer.alloc(0)),
  ]);
}

/** Premultiplied pixels (as the renderer gives them) back to straight alpha. */
export function unpremultiply(rgba) {
  const out = new Uint8Array(rgba.length);
  for (let i = 0; i < rgba.length; i += 4) {
    const a = rgba[i + 3];
    out[i + 3] = a;
    for (let c = 0; c < 3; c++) out[i + c] = a === 0 ? 0 : Math.min(255, Math.round((rgba[i + c] * 255) / a));
  }

  return out;
}

/** A glyph: white everywhere, only the coverage kept, so the interface's tint is the only colour and edges never darken. */
export function whiteGlyph(rgba) {
  const out = new Uint8Array(rgba.length);
  for (let i = 0; i < rgba.length; i += 4) {
    out[i] = out[i + 1] = out[i + 2] = 255;
    out[i + 3] = rgba[i + 3];
  }

  return out;
}

/**
 * Gives fully transparent pixels the colour of their nearest visible neighbours (a few rings deep), so bilinear
 * filtering and smaller mip levels blend a picture's edge with its own colour instead of black.
 */
export function bleedEdges(rgba, width, height, rings = 6) {
  const out = new Uint8Array(rgba);
  const known = new Uint8Array(width * height);
  for (let p = 0; p < width * height; p++) known[p] = out[p * 4 + 3] > 0 ? 1 : 0;
  for (let ring = 0; ring < rings; ring++) {
    const next = known.slice();
    for (let y = 0; y < height; y++) {
      for (let x = 0; x < width; x++) {
        const p = y * width + x;
        if (known[p]) continue;
        let r = 0, g = 0, b = 0, n = 0;
        for (let dy = -1; dy <= 1; dy++) {
          for (let dx = -1; dx <= 1; dx++) {
            const nx = x + dx, ny = y + dy;
            if (nx < 0 || ny < 0 || nx >= width || ny >= height) continue;
            const q = ny * width + nx;
            if (!known[q]) continue;
            r += out[q * 4]; g += out[q * 4 + 1]; b += out[q * 4 + 2]; n++;
          }
        }

        if (n > 0) {
          out[p * 4] = Math.round(r / n);
          out[p * 4 + 1] = Math.round(g / n);
          out[p * 4 + 2] = Math.round(b / n);
          next[p] = 1;
        }
      }
    }

    known.set(next);
  }

  return out;
}
