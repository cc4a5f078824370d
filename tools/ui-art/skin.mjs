// The metal skin's nine-slice pictures and the warning banner, drawn as SVG. Each keeps its fixed parts (corners,
// screws, stripes' ends) inside the border the game slices it with, so only plain edges and the middle stretch.
const svg = (w, h, body) => `<svg xmlns="http://www.w3.org/2000/svg" width="${w}" height="${h}" viewBox="0 0 ${w} ${h}">${body}</svg>`;

// Fine horizontal streaks of brushed steel, laid over a plate at low strength.
const brushed = (id, opacity) => `
  <filter id="${id}" x="0" y="0" width="100%" height="100%">
    <feTurbulence type="fractalNoise" baseFrequency="0.9 0.035" numOctaves="2" seed="7" result="n"/>
    <feColorMatrix in="n" type="matrix" values="0 0 0 0 1  0 0 0 0 1  0 0 0 0 1  0 0 0 ${opacity} 0"/>
    <feComposite in2="SourceGraphic" operator="in"/>
  </filter>`;

const screw = (x, y, r) => `
  <circle cx="${x}" cy="${y}" r="${r + 1.5}" fill="#1b1f24" opacity="0.7"/>
  <circle cx="${x}" cy="${y}" r="${r}" fill="url(#screw)"/>
  <path d="M${x - r * 0.6} ${y + r * 0.35} L${x + r * 0.6} ${y - r * 0.35}" stroke="#2b3036" stroke-width="${r * 0.38}" stroke-linecap="round"/>`;

const screwGradient = `
  <radialGradient id="screw" cx="0.35" cy="0.3" r="0.8">
    <stop offset="0" stop-color="#f4f7fa"/><stop offset="0.55" stop-color="#9ba4ae"/><stop offset="1" stop-color="#4b535c"/>
  </radialGradient>`;

// A 128 x 128 brushed plate lit from above: the vertical gradient's stops, the corner radius, the streaks' strength
// and the thin edge line drawn just inside it.
function brushedPlate(stops, radius, streaks, edge) {
  return svg(128, 128, `
    <defs>
      <linearGradient id="plate" x1="0" y1="0" x2="0" y2="1">
        ${stops.map(([at, colour]) => `<stop offset="${at}" stop-color="${colour}"/>`).join('')}
      </linearGradient>
      ${brushed('brush', streaks)}
    </defs>
    <rect x="1" y="1" width="126" height="126" rx="${radius}" fill="url(#plate)"/>
    <rect x="1" y="1" width="126" height="126" rx="${radius}" fill="#fff" filter="url(#brush)"/>
    ${edge}`);
}

/** Button background: a light brushed plate (the button's colour tints it), lit from above. */
function metalFill() {
  return brushedPlate([[0, '#ffffff'], [0.5, '#e3e7eb'], [1, '#c3c9cf']], 22, 0.22,
    '<rect x="3" y="3" width="122" height="122" rx="20" fill="none" stroke="#ffffff" stroke-opacity="0.55" stroke-width="2"/>');
}

/** Button frame, drawn over the plate: a bevelled steel rim with a screw in each corner; the middle stays clear. */
function metalFrame() {
  return svg(128, 128, `
    <defs>
      <linearGradient id="rim" x1="0" y1="0" x2="1" y2="1">
        <stop offset="0" stop-color="#e9eef2"/><stop offset="0.45" stop-color="#8e97a1"/><stop offset="1" stop-color="#3c434b"/>
      </linearGradient>
      ${screwGradient}
    </defs>
    <rect x="1.5" y="1.5" width="125" height="125" rx="22" fill="none" stroke="#14181c" stroke-width="3"/>
    <rect x="10" y="10" width="108" height="108" rx="15" fill="none" stroke="url(#rim)" stroke-width="14"/>
    <rect x="17.5" y="17.5" width="93" height="93" rx="9" fill="none" stroke="#1c2126" stroke-opacity="0.8" stroke-width="2"/>
    ${screw(24, 24, 8)}${screw(104, 24, 8)}${screw(24, 104, 8)}${screw(104, 104, 8)}`);
}

/** Progress-bar fill: keeps the bar's own colour, with a glossy top and a darker lower edge. */
function metalBar() {
  return brushedPlate([[0, '#ffffff'], [0.42, '#f1f3f5'], [0.5, '#d2d7dc'], [1, '#a9b0b8']], 18, 0.16,
    '<rect x="2" y="2" width="124" height="124" rx="17" fill="none" stroke="#5b636c" stroke-opacity="0.6" stroke-width="2"/>');
}

/** Popup panel frame: a heavy riveted steel band with corner plates; the panel's own colour shows through the middle. */
function metalPanel() {
  return svg(192, 192, `
    <defs>
      <linearGradient id="band" x1="0" y1="0" x2="1" y2="1">
        <stop offset="0" stop-color="#b9c1c9"/><stop offset="0.5" stop-color="#6b747e"/><stop offset="1" stop-color="#30363d"/>
      </linearGradient>
      <linearGradient id="plate" x1="0" y1="0" x2="1" y2="1">
        <stop offset="0" stop-color="#eef2f5"/><stop offset="1" stop-color="#69727c"/>
      </linearGradient>
      ${screwGradient}
      ${brushed('brush', 0.12)}
    </defs>
    <rect x="2" y="2" width="188" height="188" rx="36" fill="none" stroke="#101317" stroke-width="4"/>
    <rect x="18" y="18" width="156" height="156" rx="22" fill="none" stroke="url(#band)" stroke-width="28"/>
    <rect x="18" y="18" width="156" height="156" rx="22" fill="none" stroke="#fff" stroke-width="28" filter="url(#brush)"/>
    <rect x="33.5" y="33.5" width="125" height="125" rx="10" fill="none" stroke="#0d1013" stroke-opacity="0.85" stroke-width="3"/>
    <rect x="5.5" y="5.5" width="181" height="181" rx="33" fill="none" stroke="#ffffff" stroke-opacity="0.35" stroke-width="1.5"/>
    ${[[0, 0], [1, 0], [0, 1], [1, 1]].map(([cx, cy]) => {
      const x = cx ? 192 - 58 : 4, y = cy ? 192 - 58 : 4;
      return `<path d="M${x + 14} ${y} h40 v14 a40 40 0 0 0 -40 40 h-14 v-40 a14 14 0 0 1 14 -14z" fill="url(#plate)" stroke="#1a1e23" stroke-width="2"
        transform="rotate(${cx && cy ? 180 : cx ? 90 : cy ? 270 : 0} ${x + 27} ${y + 27})"/>`;
    }).join('')}
    ${screw(24, 24, 9)}${screw(168, 24, 9)}${screw(24, 168, 9)}${screw(168, 168, 9)}`);
}

/** The warning banner: a dark plate with a warning sign on the left and hazard stripes along the bottom. */
function hazardBanner() {
  const w = 1120, h = 280;
  const stripes = Array.from({ length: 40 }, (_, i) =>
    `<path d="M${i * 56 - 60} ${h} l68 -68 h28 l-68 68z" fill="#f2c230"/>`).join('');
  return svg(w, h, `
    <defs>
      <linearGradient id="plate" x1="0" y1="0" x2="0" y2="1">
        <stop offset="0" stop-color="#2a3038"/><stop offset="1" stop-color="#14181d"/>
      </linearGradient>
      <linearGradient id="rim" x1="0" y1="0" x2="0" y2="1">
        <stop offset="0" stop-color="#c9d0d7"/><stop offset="1" stop-color="#4a525b"/>
      </linearGradient>
      <linearGradient id="sign" x1="0" y1="0" x2="0" y2="1">
        <stop offset="0" stop-color="#ffd94a"/><stop offset="1" stop-color="#e09a10"/>
      </linearGradient>
      <clipPath id="inside"><rect x="8" y="8" width="${w - 16}" height="${h - 16}" rx="22"/></clipPath>
    </defs>
    <rect x="2" y="2" width="${w - 4}" height="${h - 4}" rx="28" fill="url(#plate)" fill-opacity="0.94"/>
    <g clip-path="url(#inside)">
      <rect x="0" y="${h - 68}" width="${w}" height="68" fill="#15171a"/>
      ${stripes}
      <rect x="0" y="${h - 70}" width="${w}" height="4" fill="#0b0d0f"/>
    </g>
    <rect x="5" y="5" width="${w - 10}" height="${h - 10}" rx="25" fill="none" stroke="url(#rim)" stroke-width="6"/>
    <path d="M95 38 L160 160 H30 Z" fill="url(#sign)" stroke="#1b1407" stroke-width="7" stroke-linejoin="round"/>
    <rect x="88" y="74" width="14" height="50" rx="6" fill="#1b1407"/>
    <circle cx="95" cy="141" r="8" fill="#1b1407"/>`);
}

/** Every picture of the skin: its name under UI/, the width it is rendered at, and its SVG. */
export function skinPictures() {
  return [
    { name: 'metal_fill', width: 128, svg: metalFill() },
    { name: 'metal_frame', width: 128, svg: metalFrame() },
    { name: 'metal_bar', width: 128, svg: metalBar() },
    { name: 'metal_panel', width: 192, svg: metalPanel() },
    { name: 'hazard_banner', width: 1120, svg: hazardBanner() },
  ];
}
