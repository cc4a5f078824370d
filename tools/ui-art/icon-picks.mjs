// Which glyph each of the game's icon names shows, picked for what its button or row does.
// `set` names a glyph of the game-icon set, `turn` turns it clockwise by that many degrees, `drawn` names a shape
// drawn below.
export const icons = {
  // Menus, popups and dialogs.
  play: { set: 'rocket' },
  resume: { set: 'play-button' },
  back: { drawn: 'back' },
  next: { set: 'plain-arrow', turn: -90 },
  prev: { set: 'plain-arrow', turn: 90 },
  home: { set: 'house' },
  exit: { set: 'exit-door' },
  menu: { set: 'hamburger-menu' },
  confirm: { set: 'check-mark' },
  cancel: { set: 'cancel' },
  trash: { set: 'trash-can' },
  plus: { drawn: 'plus' },
  locked: { set: 'padlock' },
  shop: { set: 'shop' },
  settings: { set: 'cog' },
  dice: { set: 'perspective-dice-six-faces-five' },
  restart: { set: 'ringed-planet' },

  // Settings rows.
  speed: { set: 'speedometer' },
  sound: { set: 'speaker' },
  sound_off: { set: 'speaker-off' },
  framerate: { set: 'stopwatch' },
  grid: { drawn: 'grid' },
  resolution: { set: 'expand' },
  design: { set: 'pencil-ruler' },
  sliders: { set: 'settings-knobs' },

  // Unit groups, orders and jobs.
  army: { set: 'crossed-swords' },
  builders: { set: 'hammer-nails' },
  idle: { set: 'night-sleep' },
  production: { set: 'factory-arm' },
  watch: { set: 'radar-sweep' },
  vehicle: { set: 'tank' },
  stop: { set: 'stop-sign' },
  shield: { set: 'shield' },
  construction: { set: 'crane' },
  research: { set: 'fizzing-flask' },

  // Structures and what they handle.
  structure: { set: 'modern-city' },
  command_center: { set: 'radar-dish' },
  factory: { set: 'factory' },
  resources: { set: 'oil-pump' },
  depot: { set: 'warehouse' },
  mineral: { set: 'emerald' },
  gold: { set: 'gold-stack' },
  power: { set: 'electric' },
  energy: { set: 'battery-pack' },
  power_plant: { set: 'nuclear-plant' },
  guard_tower: { set: 'guarded-tower' },
  wall: { set: 'stone-wall' },
  deconstruct: { set: 'demolish' },
  ammo: { set: 'ammo-box' },

  // What research improves.
  weapon: { set: 'cannon' },
  hull: { set: 'apc' },
  damage: { set: 'spiky-explosion' },
  armor: { set: 'layered-armor' },
  fortify: { set: 'locked-fortress' },
  fortify_shield: { set: 'checked-shield' },

  // Items, by the kind of their main bonus.
  'Items/damage': { set: 'explosion-rays' },
  'Items/fireRate': { set: 'bullets' },
  'Items/range': { set: 'telescope' },
  'Items/accuracy': { set: 'on-target' },
  'Items/penetration': { set: 'supersonic-bullet' },
  'Items/splash': { set: 'bright-explosion' },
  'Items/armor': { set: 'chest-armor' },
  'Items/maxHealth': { set: 'heart-plus' },
  'Items/selfRepair': { set: 'auto-repair' },
  'Items/speed': { set: 'fast-arrow' },
  'Items/turning': { set: 'steering-wheel' },
  'Items/sight': { set: 'eye-target' },
  'Items/terrainProof': { set: 'mountain-road' },
  'Items/commandAura': { set: 'rank-3' },
};

// Shapes the set has no plain glyph for, on the set's 512 x 512 grid.
export const drawn = {
  // A U-turn arrow pointing left: back to where the player came from.
  back: '<path fill="#fff" transform="translate(-8 -32)" d="M56 224 L200 96 V176 H320 A152 152 0 0 1 320 480 H232 V384 H320 A56 56 0 0 0 320 272 H200 V352 Z"/>',
  plus: '<rect fill="#fff" x="200" y="56" width="112" height="400" rx="18"/><rect fill="#fff" x="56" y="200" width="400" height="112" rx="18"/>',
  // Three by three tiles in a frame: the grid lines over the ground.
  grid: '<path fill="none" stroke="#fff" stroke-width="36" stroke-linejoin="round" d="M64 64 H448 V448 H64 Z M192 64 V448 M320 64 V448 M64 192 H448 M64 320 H448"/>',
};
