// Kettlemoor's screen: draws the state the game streams and sends presses back. It knows no game rule.
"use strict";

const canvas = document.getElementById("game");
// Opaque: the page fills every pixel, and an opaque canvas is cheaper to show at a phone's pixel ratio.
const screenCtx = canvas.getContext("2d", { alpha: false });
// Where the page draws now: the screen, or a scratch surface when it only works out where everything goes.
let ctx = screenCtx;
const scratch = Object.assign(document.createElement("canvas"), { width: 1, height: 1 }).getContext("2d", { willReadFrequently: true });
const statusLine = document.getElementById("status");

// A text's measure is kept by its font and characters: the page lays the same texts out every frame it draws.
for (const c of [screenCtx, scratch]) {
  const measure = c.measureText.bind(c), kept = new Map();
  c.measureText = (text) => {
    const key = c.font + "\u0000" + text;
    let metrics = kept.get(key);
    if (!metrics) {
      if (kept.size >= 4000) kept.clear();
      kept.set(key, metrics = measure(text));
    }
    return metrics;
  };
}

let scene = {};            // name, index, screen [w, h], camera [x, y, size, rx, ry, rw, rh], background
let objects = new Map();   // id -> properties, as streamed
let frame = 0;
let dirty = false;
let view = { scale: 1, left: 0, top: 0, w: 1080, h: 1920, up: 0, down: 0, cssW: 1080, cssH: 1920, ratio: 1 };

// What the page drew last, for anyone who inspects it (the browser tests).
window.kettlemoor = { connected: false, closed: null, scene: "", index: -1, frame: 0, drawn: [] };

// ---- the stream ------------------------------------------------------------------------------------------

let socket = null;

function connect() {
  socket = new WebSocket(`ws://${location.host}/ws`);
  socket.onopen = () => { window.kettlemoor.connected = true; statusLine.textContent = ""; sendVisibility(); };
  socket.onclose = () => {
    window.kettlemoor.connected = false;
    if (window.kettlemoor.closed) return;
    statusLine.textContent = "not connected to the game - retrying";
    setTimeout(connect, 1000);
  };
  socket.onmessage = (event) => {
    const message = JSON.parse(event.data);
    if (message.t === "closed") showClosed(message); else apply(message);
  };
}

// The game has ended: the page says so in place of the game, with the command that starts it again.
function showClosed(message) {
  window.kettlemoor.closed = message.text;
  canvas.style.display = "none";
  sparkLayer.style.display = "none";
  statusLine.textContent = "";
  const panel = document.getElementById("closed");
  panel.querySelector("h1").textContent = message.text;
  panel.querySelector("code").textContent = message.command;
  panel.hidden = false;
}

function apply(message) {
  if (message.t !== "state") return;
  if (message.full) { scene = {}; objects = new Map(); }
  if (message.full || message.scene) redrawAll = true;
  for (const id of Object.keys(message.set || {})) changed.add(Number(id));
  for (const id of message.del || []) changed.add(id);
  if (message.scene) Object.assign(scene, message.scene);
  if (message.set) {
    for (const [id, changes] of Object.entries(message.set)) {
      const key = Number(id);
      const props = objects.get(key) || {};
      for (const [name, value] of Object.entries(changes)) {
        if (value === null) delete props[name]; else props[name] = value;
      }
      objects.set(key, props);
    }
  }
  if (message.del) for (const id of message.del) objects.delete(id);
  frame = message.frame;
  requestDraw();
}

function requestDraw() {
  if (dirty) return;
  dirty = true;
  requestAnimationFrame(() => { dirty = false; timedDraw(); });
}

// ---- layout: the game's portrait screen scaled to the window ---------------------------------------------

// On a level the head-up row stands clear of the board's cells: the page adds a band above and below the game's
// screen (game pixels) and moves the head-up objects of the upper half into the upper band and those of the lower
// half into the lower one. The bands only grow while a scene is shown in one window size, so the board never jumps
// back and forth; the world and every other object stay where the game puts them.
let bands = { key: "", up: 0, down: 0 };

function layout() {
  const [w, h] = scene.screen || [1080, 1920];
  const key = `${scene.name}|${window.innerWidth}x${window.innerHeight}`;
  if (bands.key !== key) bands = { key, up: 0, down: 0 };
  const stageH = h + bands.up + bands.down;
  const scale = Math.min(window.innerWidth / w, window.innerHeight / stageH);
  const cssW = Math.floor(w * scale), cssH = Math.floor(stageH * scale);
  const left = Math.floor((window.innerWidth - cssW) / 2), top = Math.floor((window.innerHeight - cssH) / 2);
  const ratio = window.devicePixelRatio || 1;
  if (canvas.width !== Math.round(cssW * ratio) || canvas.height !== Math.round(cssH * ratio)) {
    canvas.width = Math.round(cssW * ratio);
    canvas.height = Math.round(cssH * ratio);
  }
  canvas.style.width = cssW + "px";
  canvas.style.height = cssH + "px";
  canvas.style.left = left + "px";
  canvas.style.top = top + "px";
  fitSparkLayer();
  view = { scale, left, top, w, h, ratio, up: bands.up, down: bands.down, cssW, cssH };
}

// Game screen pixels (origin lower left) to canvas CSS pixels (origin upper left).
const toCss = (x, y) => [x * view.scale, (view.h + view.up - y) * view.scale];

// How far the page moves a head-up object (game pixels, upwards positive).
const hudShift = (p, y) => p.layer !== "hud" ? 0 : y > view.h / 2 ? view.up : -view.down;

// The smallest text the page draws, in CSS pixels: readable on a phone.
const MIN_TEXT = 12;
const textPx = (p) => Math.max(MIN_TEXT, (p.font || 32) * view.scale);

// The board's cells a piece rests on, for the bands: a piece counts once it has kept its place a moment (a falling
// or refilled piece passes through the head-up rows).
const resting = new Map();   // id -> { at: "x,y", since: ms }
const REST_MS = 150;

function fitBands(all) {
  if (!scene.camera) return;
  const now = performance.now(), ppu = pixelsPerUnit();
  let cellTop = -Infinity, cellBottom = Infinity, settling = false;
  const rests = (id, p) => {
    const at = p.x + "," + p.y, seen = resting.get(id);
    if (!seen || seen.at !== at) { resting.set(id, { at, since: now }); settling = true; return false; }
    if (now - seen.since < REST_MS) { settling = true; return false; }
    return true;
  };
  for (const { id, p } of all) {
    if (p.layer !== "cell" || (p.color && p.color[3] < 0.05) || !rests(id, p)) continue;
    const [, sy] = worldToScreen(p.x, p.y), half = p.h * Math.abs(p.sy) * ppu / 2;
    if (sy + half < 0 || sy - half > view.h) continue;
    cellTop = Math.max(cellTop, sy + half);
    cellBottom = Math.min(cellBottom, sy - half);
  }
  for (const id of resting.keys()) if (!objects.has(id)) resting.delete(id);
  if (settling) { settle = true; setTimeout(requestDraw, REST_MS); }
  if (cellTop === -Infinity) return;
  const margin = 4;
  let up = 0, down = 0;
  for (const { id, p } of all) {
    // A head-up object passing over the board (a cartridge dropping, a praise) or standing in its middle is no row.
    if (p.layer !== "hud" || !p.ui || Math.abs(p.y - view.h / 2) < view.h * 0.2 || !rests(id, p)) continue;
    const aside = hudAside.get(id), half = hudHalfHeight(p, aside?.room), y = p.y - (aside?.dy || 0) / view.scale;
    if (p.y > view.h / 2) up = Math.max(up, cellTop + margin - (y - half));
    else down = Math.max(down, y + half - (cellBottom - margin));
  }
  up = Math.min(Math.ceil(up), view.h / 2);
  down = Math.min(Math.ceil(down), view.h / 2);
  if (up > bands.up || down > bands.down) {
    bands.up = Math.max(bands.up, up);
    bands.down = Math.max(bands.down, down);
    layout();
    return true;
  }
  return false;
}

// Head-up objects the page moves so that they keep clear of each other: per id, a move (CSS pixels, across and
// down) and the width a text wraps to. First a row standing under a head-up button of its own band (a level's goal
// rows under the pause button) moves aside as one, or a long line wraps clear of the button; then, band by band
// from the screen's edge towards the board, a row that still meets one placed before it moves on past it (down in
// the upper band, up in the lower one), and the band grows to hold it.
let hudAside = new Map();   // id -> { dx, dy, room }

const HUD_GAP = 4;
// Two texts side by side in a row (a goal's label and its count) keep a word's width apart, so they never read as one.
const WORD_GAP = 12;
const gapBetween = (a, b) => a.text && b.text && !a.button && !b.button ? WORD_GAP : HUD_GAP;

// How far down (game pixels) a long line's row counts when the rows are placed: after the goal rows beside it.
const LONG_LINE_AFTER = 150;

// The rows of head-up objects: those standing at one height of the game's screen (game pixels).
function hudRows(items) {
  const rows = [];
  for (const o of [...items].sort((a, b) => b.p.y - a.p.y)) {
    const row = rows.find(r => Math.abs(r[0].p.y - o.p.y) < 6);
    if (row) row.push(o); else rows.push([o]);
  }
  return rows;
}

// Where a head-up object's drawing reaches on the canvas (CSS pixels), as drawObject will draw it with the move
// given: a text its lines, a button its finger-sized plate, a picture the square its art fills.
function hudInk(o, m) {
  const p = o.p, s = view.scale, room = m?.room ?? view.w * s - 12;
  const [x0, y0] = toCss(p.x, p.y + hudShift(p, p.y));
  const x = x0 + (m?.dx || 0), y = y0 + (m?.dy || 0);
  let w = p.w * Math.abs(p.sx) * s, h = p.h * Math.abs(p.sy) * s;
  if (p.button) { w = Math.max(w, minButton()); h = Math.max(h, minButton()); }
  else if (p.text) {
    const px = textPx(p);
    ctx.font = `bold ${px}px sans-serif`;
    const lines = String(p.text).split("\n").flatMap(line => wrap(line, room));
    w = Math.min(room, Math.max(...lines.map(line => ctx.measureText(line).width)));
    h = lines.length * px * 1.15;
    const start = p.align === "left" ? -p.w * Math.abs(p.sx) * s / 2 : p.align === "right" ? p.w * Math.abs(p.sx) * s / 2 - w : -w / 2;
    return [x + start, y - h / 2, x + start + w, y + h / 2];
  } else if (!["cartridge", "plate", "background", "path", "painting", "meter"].includes((artOf(p) || [])[0])) w = h = Math.min(w, h);
  // A face and a mouth are drawn at least at their smallest size (see ART.character, ART.mouth).
  const least = { character: 60, mouth: 30 }[(artOf(p) || [])[0]] || 0;
  w = Math.max(w, least); h = Math.max(h, least);
  // A tick keeps a little room from the end of its row's text.
  if (/^tick/.test((artOf(p) || [])[0] || "")) w += 2 * HUD_GAP;
  return [x - w / 2, y - h / 2, x + w / 2, y + h / 2];
}

const inkMeets = (a, b) => a[0] < b[2] - 1 && b[0] < a[2] - 1 && a[1] < b[3] - 1 && b[1] < a[3] - 1;
const inkHolds = (a, b) => a[0] <= b[0] + 1 && a[2] >= b[2] - 1 && a[1] <= b[1] + 1 && a[3] >= b[3] - 1;

// Two head-up drawings overlap when they meet, one wholly inside the other included (two texts at one point), but
// where a picture carries the other: a count on its plate, a mouth on its face.
const kindOf = (o) => (artOf(o.p) || [])[0];
const carries = (outer, inner) => inkHolds(outer.ink, inner.ink)
  && ((kindOf(outer.o) === "plate" && !outer.o.p.text && !outer.o.p.button) || (kindOf(outer.o) === "character" && kindOf(inner.o) === "mouth"));
const hudOverlap = (a, b) => inkMeets(a.ink, b.ink) && !carries(a, b) && !carries(b, a);

function placeHud(all) {
  hudAside = new Map();
  const s = view.scale, wide = view.w * s - 12;
  const hud = all.filter(o => o.p.layer === "hud" && o.p.ui && !o.p.rot && !(o.p.color && o.p.color[3] < 0.05) && !(o.p.text && o.p.tcolor && o.p.tcolor[3] < 0.05)
    && (o.p.art || o.p.text || o.p.label));
  const halfWidth = (p, room) => {
    if (!p.text) { const [l, , r] = hudInk({ p }); return (r - l) / 2; }
    ctx.font = `bold ${textPx(p)}px sans-serif`;
    return Math.max(...String(p.text).split("\n").flatMap(line => wrap(line, room)).map(line => ctx.measureText(line).width)) / 2;
  };
  for (const b of hud.filter(o => o.p.button)) {
    const bp = b.p, left = bp.x * s - Math.max(bp.w * Math.abs(bp.sx) * s, minButton()) / 2, right = 2 * bp.x * s - left;
    const bhh = Math.max(bp.h * Math.abs(bp.sy), scene.minButton || 0) / 2;
    const near = hud.filter(o => !o.p.button && !hudAside.has(o.id) && Math.abs(o.p.y - bp.y) < bhh + hudHalfHeight(o.p) && o.p.x * s < right);
    const [, by] = toCss(bp.x, bp.y + hudShift(bp, bp.y)), buttonBottom = by + bhh * s;
    for (const row of hudRows(near)) {
      // From the button leftwards, each object that reaches under it (or under the one moved before it) moves left;
      // where the row has no room for them left of the button, they stand below the button instead.
      let edge = left - HUD_GAP, cramped = false, right = null;
      const moves = new Map();
      for (const { id, p } of row.sort((a, c) => c.p.x - a.p.x)) {
        const cx = p.x * s, hw = halfWidth(p, wide), gap = right ? gapBetween(p, right) - HUD_GAP : 0;
        edge -= gap;
        right = p;
        if (cx + hw <= edge) { edge = Math.min(edge, cx - hw - HUD_GAP); continue; }
        if (row.length === 1 && p.text && String(p.text).includes(" ") && 2 * hw > view.w * s / 3 && edge - cx > 40) {
          // A long line wraps clear of the button, about its own centre.
          moves.set(id, { dx: 0, dy: 0, room: 2 * (edge - cx) });
          continue;
        }
        if (6 + hw - cx > edge - (cx + hw)) cramped = true;
        const dx = Math.max(6 + hw - cx, edge - (cx + hw));
        moves.set(id, { dx, dy: 0, room: wide });
        edge = cx + dx - hw - HUD_GAP;
      }
      if (cramped) {
        // What stands right of a mover (its row's tick) goes below the button with it.
        const from = Math.min(...row.filter(o => moves.has(o.id)).map(o => o.p.x));
        const movers = row.filter(o => moves.has(o.id) || o.p.x > from);
        const dy = Math.max(...movers.map(o => buttonBottom + HUD_GAP - hudInk(o)[1]));
        for (const o of movers) moves.set(o.id, { dx: 0, dy, room: wide });
      }
      for (const [id, m] of moves) hudAside.set(id, m);
    }
  }
  // A mouth frame is drawn on the face of the character nearest to it, where the face's own mouth is.
  const faces = hud.filter(o => kindOf(o) === "character").map(c => hudInk(c));
  for (const m of hud.filter(o => kindOf(o) === "mouth")) {
    const [ml, mt, mr, mb] = hudInk(m), mx = (ml + mr) / 2, my = (mt + mb) / 2;
    const centre = (f) => [(f[0] + f[2]) / 2, (f[1] + f[3]) / 2];
    const face = faces.map(f => ({ f, d: Math.hypot(centre(f)[0] - mx, centre(f)[1] - my) })).sort((a, b) => a.d - b.d)[0];
    if (!face || face.d > 3 * (face.f[3] - face.f[1])) continue;
    const [fx, fy] = centre(face.f);
    hudAside.set(m.id, { dx: fx - mx, dy: fy + 0.2 * (face.f[3] - face.f[1]) - my, room: wide });
  }
  // A talk's line stands beside the character who says it, wrapped between the face and the screen's far edge.
  for (const c of hud.filter(o => kindOf(o) === "character")) {
    const face = hudInk(c), onRight = (face[0] + face[2]) / 2 > view.w * s / 2;
    for (const t of hud.filter(o => o.p.text && !o.p.button && !hudAside.has(o.id))) {
      if (!inkMeets(hudInk(t, { room: wide }), face)) continue;
      const from = onRight ? 6 : face[2] + HUD_GAP, to = onRight ? face[0] - HUD_GAP : view.w * s - 6;
      hudAside.set(t.id, { dx: (from + to) / 2 - t.p.x * s, dy: 0, room: to - from });
    }
  }
  // Band by band, rows from the screen's edge towards the board; a long line after the short rows beside it.
  const band = (upper) => hud.filter(({ p }) => Math.abs(p.y - view.h / 2) >= view.h * 0.2 && (p.y > view.h / 2) === upper);
  for (const upper of [true, false]) {
    const longLine = (row) => row.some(({ p }) => p.text && hudInk({ p }, { room: wide })[2] - hudInk({ p }, { room: wide })[0] > view.w * s / 2);
    const after = (row) => longLine(row) ? LONG_LINE_AFTER : 0;
    const rows = hudRows(band(upper)).sort((a, c) => upper ? (c[0].p.y - after(c)) - (a[0].p.y - after(a))
      : (a[0].p.y + after(a)) - (c[0].p.y + after(c)));
    const placed = [];
    const moveOf = (o) => hudAside.get(o.id) || { dx: 0, dy: 0, room: wide };
    for (const row of rows) {
      // Within the row, from left to right, an object that meets one before it moves right (a button stays: the
      // one before it moves left).
      const items = row.map(o => ({ o, ink: hudInk(o, moveOf(o)) })).sort((a, c) => a.ink[0] - c.ink[0]);
      const nudge = (item, dx) => {
        hudAside.set(item.o.id, { ...moveOf(item.o), dx: moveOf(item.o).dx + dx });
        item.ink = hudInk(item.o, moveOf(item.o));
      };
      for (let i = 1; i < items.length; i++)
        for (let j = 0; j < i; j++) {
          const a = items[j], b = items[i], gap = gapBetween(a.o.p, b.o.p);
          const near = gap > HUD_GAP && a.ink[2] + gap > b.ink[0] && b.ink[2] > a.ink[0] && a.ink[1] < b.ink[3] && b.ink[1] < a.ink[3];
          if (!hudOverlap(a, b) && !near) continue;
          if (b.o.p.button && !a.o.p.button) nudge(a, b.ink[0] - gap - a.ink[2]);
          else nudge(b, a.ink[2] + gap - b.ink[0]);
        }
      let dy = 0;
      for (let tries = 0; tries < 12; tries++) {
        const inks = row.map(o => ({ o, ink: hudInk(o, { ...moveOf(o), dy: moveOf(o).dy + dy }) }));
        let more = 0;
        for (const item of inks)
          for (const other of placed)
            if (hudOverlap(item, other))
              more = Math.max(more, upper ? other.ink[3] + HUD_GAP - item.ink[1] : item.ink[3] - (other.ink[1] - HUD_GAP));
        if (more <= 0) { placed.push(...inks); break; }
        dy += upper ? more : -more;
      }
      if (dy !== 0) for (const o of row) hudAside.set(o.id, { ...moveOf(o), dy: moveOf(o).dy + dy });
    }
  }
}

function hudHalfHeight(p, room = view.w * view.scale - 12) {
  let half = p.h * Math.abs(p.sy) / 2;
  if (p.button) half = Math.max(half, (scene.minButton || 0) / 2);
  const kind = (artOf(p) || [])[0];
  if (kind === "character") half = Math.max(half, 30 / view.scale);
  if (kind === "mouth") half = Math.max(half, 15 / view.scale);
  if (p.text) {
    const px = textPx(p);
    ctx.font = `bold ${px}px sans-serif`;
    const lines = String(p.text).split("\n").flatMap(line => wrap(line, room)).length;
    half = Math.max(half, lines * px * 1.15 / 2 / view.scale);
  }
  return half;
}

// World units to game screen pixels through the camera, as the engine maps them.
function worldToScreen(x, y) {
  const [cx, cy, size, rx, ry, rw, rh] = scene.camera;
  const pw = rw * view.w, ph = rh * view.h, aspect = ph > 0 ? pw / ph : 1;
  return [rx * view.w + ((x - cx) / (size * aspect) + 1) / 2 * pw, ry * view.h + ((y - cy) / size + 1) / 2 * ph];
}

function pixelsPerUnit() {
  const [, , size, , , , rh] = scene.camera;
  return rh * view.h / (2 * size);
}

// ---- drawing ---------------------------------------------------------------------------------------------

const rgba = (c, alpha = 1) => c ? `rgba(${Math.round(c[0] * 255)},${Math.round(c[1] * 255)},${Math.round(c[2] * 255)},${c[3] * alpha})` : "transparent";
const isWhite = (c) => !c || (c[0] >= 0.999 && c[1] >= 0.999 && c[2] >= 0.999);

// Only what changed is drawn again: the objects the game changed, those playing a motion, and whatever lies where
// they were or are now; the rest of the screen keeps what it shows (a talk's or a lesson's frames at a phone's pixel
// ratio cost a small part of the screen). A new scene, layout or sheet draws everything.
let redrawAll = true;
const changed = new Set();   // ids changed or gone since the last draw
let lastBoxes = new Map();   // id -> [left, top, right, bottom] on the canvas, as drawn last
let lastView = "";
let lineIds = new Set();     // objects drawn as lines last time: a line reaches where its points are, not its box

// Nothing changed, nothing moves, nothing waits to rest, the window kept its size: the screen keeps what it shows.
let lastWindow = "", settle = false;

// What the last full drawing found, kept for the frames in which only steady motions play.
let lastDrawn = new Map();   // id -> the drawn object's report
let lastLists = { world: [], ui: [] };
let lastSparks = new Map();  // id -> the boxes of an effect's sparks (window CSS pixels), as drawn last
let frameTime = 0;           // the moment (seconds) this drawing shows: the sparks are placed for it before they are drawn

function draw() {
  const windowKey = `${window.innerWidth}x${window.innerHeight}x${window.devicePixelRatio}`;
  if (!redrawAll && changed.size === 0 && !animating && !settle && windowKey === lastWindow) return;
  frameTime = performance.now() / 1000;
  // Only steady motions play (an effect's sparks, a button's shine) and nothing else changed: the layout of the last
  // full drawing holds, and only where they were and are is drawn again.
  if (!redrawAll && changed.size === 0 && !settle && windowKey === lastWindow && !scene.sheet && moving.size > 0 && [...moving.values()].every(Boolean)) {
    drawMotions();
    return;
  }
  lastWindow = windowKey;
  settle = false;
  animating = false;
  moving.clear();
  layout();
  const all = [...objects.entries()].map(([id, p]) => ({ id, p }));
  placeHud(all);
  // The bands grown, the screen is scaled anew: the head-up row is placed again at the new size.
  if (fitBands(all)) placeHud(all);
  const byOrder = (a, b) => (a.p.order - b.p.order) || (a.id - b.id);
  const world = scene.camera ? all.filter(o => !o.p.ui).sort(byOrder) : [];
  const ui = all.filter(o => o.p.ui).sort(byOrder);
  buttonRoom = roomOfButtons(ui);
  screenMoves = spreadScreen(ui);
  worldRows = scene.camera ? bandEdges(all) : null;
  bitten = bittenPiece(world);

  // Where everything goes this frame (and what takes presses there), worked out on the scratch surface.
  pressAreas = [];
  field = null;
  const drawn = [];
  ctx = scratch;
  ctx.setTransform(1, 0, 0, 1, 0, 0);
  layerEffects = [];
  drawObjects(world, ui, drawn);
  ctx = screenCtx;
  const areas = pressAreas, drawnField = field;
  const boxes = new Map(drawn.map(d => [d.id, boxOf(d)]));
  // The world's rows moved (a head-up row came or went) is a new layout too: the world shows in other rows.
  const viewKey = [view.scale, view.left, view.top, view.up, view.down, view.cssW, view.cssH, view.ratio, worldRows].join();
  // What to draw again: everything, nothing, or the places (canvas rectangles) where something changed.
  let region = redrawAll || viewKey !== lastView || scene.sheet ? "all" : [];
  if (region !== "all") {
    const add = (b) => { if (b && region !== "all") region.push(b); };
    for (const id of changed) {
      if (lineIds.has(id) || objects.get(id)?.line) { region = "all"; break; }
      add(lastBoxes.get(id)); add(boxes.get(id));
    }
    // What plays a motion, and what the page placed anew (a row moved aside, a column spread), is drawn again; an
    // effect in its place only where its sparks were and are; a motion just ended once more, at rest (its last frame
    // may have been a fraction of a pixel from where it ends).
    for (const d of drawn) {
      const was = lastBoxes.get(d.id), now = boxes.get(d.id), moved = !was || was.some((v, i) => Math.abs(v - now[i]) > 0.5);
      const ended = !d.animation && !!lastDrawn.get(d.id)?.animation;
      if (d.particles && !d.animation && !moved) { if (d.ui) for (const b of [...(lastSparks.get(d.id) || []), ...d.sparks]) add(inCanvas(b)); }
      else if (d.animation || d.particles || moved || ended) { add(was); add(now); }
    }
    if (region !== "all") region = regionOf(region);
  }
  if (region === "all" || region.length > 0) paint(region, world, ui, boxes);
  pressAreas = areas;
  field = drawnField;
  placeField();
  redrawAll = !!scene.sheet;
  changed.clear();
  lastBoxes = boxes;
  lastDrawn = new Map(drawn.map(d => [d.id, d]));
  lastLists = { world, ui };
  lastSparks = new Map(drawn.filter(d => d.sparks).map(d => [d.id, d.sparks]));
  drawSparkLayer();
  lastView = viewKey;
  lineIds = new Set(all.filter(o => o.p.line).map(o => o.id));
  // A motion still playing draws the next frame too; an object gone forgets its motions.
  for (const id of turns.keys()) if (!objects.has(id)) turns.delete(id);
  for (const key of started.keys()) {
    const [id, name] = key.split(":"), p = objects.get(Number(id));
    if (!p || !(p.animation || "").split(",").includes(name)) started.delete(key);
  }
  if (animating) requestDraw();

  Object.assign(window.kettlemoor, { scene: scene.name || "", index: scene.index ?? -1, frame, drawn,
    world: worldRows && { rows: [view.top + worldRows[0], view.top + worldRows[1]], panels: panelRects(ui).map(r => [view.left + r[0], view.top + r[1], view.left + r[2], view.top + r[3]]) } });
  if (document.body.dataset.scene !== (scene.name || "")) document.body.dataset.scene = scene.name || "";
}

const overlap = (a, b) => !!b && a[0] < b[2] && b[0] < a[2] && a[1] < b[3] && b[1] < a[3];

// A box the page reports (window CSS pixels) on the canvas.
const inCanvas = (b) => [b[0] - view.left, b[1] - view.top, b[2] - view.left, b[3] - view.top];

// The canvas rectangles to draw again, whole pixels on the canvas, merged; or everything, when they would cover most
// of it.
function regionOf(boxes) {
  const region = mergeRects(boxes.map(b => [Math.max(0, Math.floor(b[0]) - 2), Math.max(0, Math.floor(b[1]) - 2),
    Math.min(view.cssW, Math.ceil(b[2]) + 2), Math.min(view.cssH, Math.ceil(b[3]) + 2)]).filter(b => b[2] > b[0] && b[3] > b[1]), true);
  return region.reduce((sum, b) => sum + (b[2] - b[0]) * (b[3] - b[1]), 0) > 0.6 * view.cssW * view.cssH ? "all" : region;
}

// Draws the region again (everything, or the rectangles given): its ground, then the objects that reach into it.
function paint(region, world, ui, boxes) {
  paints++;
  if (region === "all") wholePaints++;
  ctx.setTransform(view.ratio, 0, 0, view.ratio, 0, 0);
  // Rectangle by rectangle: a clip of one rectangle costs only its own pixels.
  for (const r of region === "all" ? [[0, 0, view.cssW, view.cssH]] : region) {
    const [x0, y0, x1, y1] = r, touches = (id) => region === "all" || overlap(r, boxes.get(id));
    ctx.save();
    if (region !== "all") { ctx.beginPath(); ctx.rect(x0, y0, x1 - x0, y1 - y0); ctx.clip(); }
    ctx.fillStyle = scene.background ? rgba(scene.background) : "#20242c";
    ctx.fillRect(x0, y0, x1 - x0, y1 - y0);
    drawObjects(world.filter(o => touches(o.id)), ui.filter(o => touches(o.id)), []);
    ctx.restore();
  }
  drawSheet();
}

// A frame in which only steady motions play: each drawn again where it was and is, on the last full drawing's layout
// (what takes presses stays as that drawing found it).
function drawMotions() {
  animating = true;
  const boxes = [], sparks = new Map();
  for (const id of moving.keys()) {
    const d = lastDrawn.get(id);
    if (!d) continue;
    if (d.particles && !d.animation && !d.ui) continue;
    if (d.particles && !d.animation) {
      const now = sparkBoxes(sparksOf(d.x - view.left, d.y - view.top, Math.max(d.w, d.h), objects.get(id)?.rot, frameTime));
      for (const b of [...(lastSparks.get(id) || []), ...now]) boxes.push(inCanvas(b));
      sparks.set(id, now);
    } else if (lastBoxes.has(id)) boxes.push(lastBoxes.get(id));
  }
  const region = regionOf(boxes);
  const areas = pressAreas, drawnField = field;
  if (region === "all" || region.length > 0) paint(region, lastLists.world, lastLists.ui, lastBoxes);
  pressAreas = areas;
  field = drawnField;
  for (const [id, now] of sparks) { lastSparks.set(id, now); lastDrawn.get(id).sparks = now; }
  drawSparkLayer();
  requestDraw();
}

// The sparks of the world's playing effects (a level's fog over its board) are drawn on a layer of their own over the
// game's canvas, inside the world's view and never over a panel: they move every frame, and the game's canvas under
// them is then drawn again only where the game changes. The sparks of a screen's effects are drawn in their order on
// the game's canvas (under what is drawn after them).
const sparkLayer = document.getElementById("sparks"), sparkCtx = sparkLayer.getContext("2d");
let layerEffects = [];   // { id, x, y, size, rot, alpha } on the canvas (CSS pixels), found by the last full drawing
let layerBoxes = [];     // where the layer drew sparks last (canvas CSS pixels)

function fitSparkLayer() {
  if (sparkLayer.width !== canvas.width || sparkLayer.height !== canvas.height) {
    sparkLayer.width = canvas.width;
    sparkLayer.height = canvas.height;
    layerBoxes = [];
  }
  for (const side of ["width", "height", "left", "top"]) sparkLayer.style[side] = canvas.style[side];
}

function drawSparkLayer() {
  if (layerBoxes.length === 0 && layerEffects.length === 0) return;
  paints++;
  sparkCtx.setTransform(view.ratio, 0, 0, view.ratio, 0, 0);
  for (const [x0, y0, x1, y1] of layerBoxes) sparkCtx.clearRect(x0 - 1, y0 - 1, x1 - x0 + 2, y1 - y0 + 2);
  layerBoxes = [];
  if (layerEffects.length === 0 || !scene.camera) return;
  const screen = ctx;
  ctx = sparkCtx;
  ctx.save();
  clipToCamera(lastLists.ui);
  for (const e of layerEffects) {
    const sparks = sparksOf(e.x, e.y, e.size, e.rot, frameTime), boxes = sparkBoxes(sparks);
    drawSparks(sparks, e.alpha);
    for (const b of boxes) layerBoxes.push(inCanvas(b));
    if (lastDrawn.has(e.id)) lastDrawn.get(e.id).sparks = boxes;
  }
  ctx.restore();
  ctx = screen;
}

// Rectangles that overlap or nearly touch become one; for the places to draw again (apart), not where the one would
// take in much more than the two (a column of falling pieces beside a cloud): those stay apart, and what they share
// is drawn twice, the same each time.
const areaOf = (r) => (r[2] - r[0]) * (r[3] - r[1]);
function mergeRects(rects, apart = false) {
  const out = [];
  for (let r of rects) {
    for (let i = 0; i < out.length; i++) {
      const o = out[i];
      const near = r[0] <= o[2] + 8 && o[0] <= r[2] + 8 && r[1] <= o[3] + 8 && o[1] <= r[3] + 8;
      const whole = [Math.min(r[0], o[0]), Math.min(r[1], o[1]), Math.max(r[2], o[2]), Math.max(r[3], o[3])];
      if (near && (!apart || areaOf(whole) <= 1.25 * (areaOf(r) + areaOf(o)))) {
        r = whole;
        out.splice(i, 1);
        i = -1;
      }
    }
    out.push(r);
  }
  return out;
}

function drawObjects(world, ui, drawn) {
  if (world.length) {
    ctx.save();
    clipToCamera(ui);
    drawMarkedCells(world);
    for (const o of world) drawObject(o, false, drawn);
    ctx.restore();
  }
  for (const o of ui) {
    // The bite countdown stands beside its bitten hostage: it is seen where the world is, never over a panel.
    const beside = o.p.layer === "bite" && bitten && scene.camera;
    if (beside) { ctx.save(); clipToCamera(ui); }
    drawObject(o, true, drawn);
    if (beside) ctx.restore();
  }
}

// The camera draws only inside its viewport.
function clipToCamera(ui) {
  const [, , , rx, ry, rw, rh] = scene.camera;
  const [left, top] = toCss(rx * view.w, (ry + rh) * view.h);
  clipWorld(left, top, rw * view.w * view.scale, rh * view.h * view.scale, ui);
}

// Where a drawn object reaches on the canvas: its box (turned: its longer side both ways, or its box turned), what
// its picture may draw past the box, its text's lines, its sparks.
function boxOf(d) {
  const x = d.x - view.left, y = d.y - view.top;
  let hw = d.w / 2, hh = d.h / 2;
  // A cloud and a plain piece keep inside their box (a spin's swell is the zoom below): turned, they reach as far as
  // their box turned does, and a pixel or two of their edge past it.
  const kind = (d.art || "").split(":")[0], inside = INSIDE_BOX.has(kind);
  if (d.turned && inside) {
    const cos = Math.abs(Math.cos(d.angle)), sin = Math.abs(Math.sin(d.angle));
    [hw, hh] = [hw * cos + hh * sin, hw * sin + hh * cos];
  } else if (d.turned) hw = hh = Math.max(hw, hh);
  const pad = inside ? 3
    : Math.min(64, Math.max(12, Math.min(d.w, d.h) * 0.45, 62 - Math.min(d.w, d.h))) * (d.grows ? 1.35 : 1) + 2;
  let box = [x - hw - pad, y - hh - pad, x + hw + pad, y + hh + pad];
  // The mark under a marked piece fills its cell, which may be larger than the piece.
  if (d.blast || d.rescue) {
    const mw = d.w / Math.abs(d.scale[0] || 1) * MARK_SIZE / 2 + 3, mh = d.h / Math.abs(d.scale[1] || 1) * MARK_SIZE / 2 + 3;
    box = [Math.min(box[0], x - mw), Math.min(box[1], y - mh), Math.max(box[2], x + mw), Math.max(box[3], y + mh)];
  }
  if (d.particles) { const r = Math.max(16, Math.max(d.w, d.h) * 0.6) * 1.75 + SPARK; box = [x - r, y - r, x + r, y + r]; }
  if (d.textBox) { box[0] = Math.min(box[0], d.textBox[0] - view.left - 4); box[2] = Math.max(box[2], d.textBox[1] - view.left + 4); }
  if (d.textRows) { box[1] = Math.min(box[1], d.textRows[0] - view.top - 4); box[3] = Math.max(box[3], d.textRows[1] - view.top + 4); }
  // A motion that grows the object (a reveal, a spin's swell) draws it and its text larger about its place: what
  // it drew then reaches that much further, and is cleared as far when it shrinks back.
  if (d.zoom > 1) box = box.map((v, i) => (i % 2 ? y : x) + (v - (i % 2 ? y : x)) * d.zoom);
  return box;
}

// The cells a board marks under its pieces: red where its Bomb Bandits must be kept from (the blast cells), green
// in the rescue zone its hostages are brought to. The light outline shows against every piece's colour.
const CELL_MARKS = [
  { flag: "blast", fill: "rgba(220,40,30,0.38)", line: "rgba(255,110,90,0.9)" },
  { flag: "rescue", fill: "rgba(40,170,80,0.34)", line: "rgba(150,255,170,0.9)" },
];
const MARK_SIZE = 1.05;   // a mark's size, of its cell's (the sprite's size before its own scale)

// Each mark is drawn once into a picture of its size and copied at whole pixels of the canvas: a Bomb level's board
// is covered in marks, and a copy costs a fraction of drawing the outline again in every place drawn again.
function drawMarkedCells(world) {
  if (ctx === scratch) return;
  const unit = pixelsPerUnit() * view.scale, ratio = view.ratio;
  ctx.save();
  const m = ctx.getTransform();
  ctx.setTransform(1, 0, 0, 1, 0, 0);
  for (const { p } of world) {
    for (const mark of CELL_MARKS) {
      if (!p[mark.flag]) continue;
      const [sx, sy] = worldToScreen(p.x, p.y), [x, y] = toCss(sx, sy);
      const w = p.w * unit * MARK_SIZE, h = p.h * unit * MARK_SIZE;
      const picture = markPicture(mark, Math.round(w * ratio), Math.round(h * ratio));
      ctx.drawImage(picture, Math.round(m.e + x * ratio - picture.width / 2), Math.round(m.f + y * ratio - picture.height / 2));
    }
  }
  ctx.restore();
}

// A mark's picture (canvas pixels), its outline inside a pixel or two of room.
function markPicture(mark, w, h) {
  const key = "mark|" + mark.flag + "|" + w + "|" + h;
  let picture = pictures.get(key)?.surface;
  if (!picture) {
    const ratio = view.ratio, room = Math.ceil(2 * ratio);
    picture = Object.assign(document.createElement("canvas"), { width: w + 2 * room, height: h + 2 * room });
    const c = picture.getContext("2d");
    c.setTransform(ratio, 0, 0, ratio, room, room);
    const cw = w / ratio, ch = h / ratio;
    roundRect(c, 0, 0, cw, ch, Math.min(cw, ch) * 0.2);
    c.fillStyle = mark.fill; c.fill();
    c.lineWidth = 1.5; c.strokeStyle = mark.line; c.stroke();
    pictures.set(key, { surface: picture });
    if (pictures.size > MAX_PICTURES) pictures.delete(pictures.keys().next().value);
  }
  return picture;
}

// The world is seen only inside the camera's view, between the head-up bands, and never over or through a panel:
// the bands and the panels hide what lies behind them (a cloud waiting above the board is seen entering the board,
// not over the lamp; a storm's puff stays under the result panel).
let worldRows = null;   // [top, bottom]: the canvas rows (CSS) between the head-up bands

function bandEdges(all) {
  let top = 0, bottom = view.cssH;
  for (const o of all) {
    const p = o.p;
    if (p.layer !== "hud" || !p.ui || p.rot || (p.color && p.color[3] < 0.05) || (p.text && p.tcolor && p.tcolor[3] < 0.05)) continue;
    // What passes over the board's middle (a praise) is no row of a band; what draws nothing takes no room.
    if (Math.abs(p.y - view.h / 2) < view.h * 0.2 || !(p.text || p.art)) continue;
    const ink = hudInk(o, hudAside.get(o.id));
    if (p.y > view.h / 2) top = Math.max(top, ink[3]); else bottom = Math.min(bottom, ink[1]);
  }
  return [top, Math.max(top, bottom)];
}

// The panels (the game's opaque plates and the pictured buttons, outside the bands) as canvas rectangles (CSS).
function panelRects(ui, merged = true) {
  const rects = [];
  for (const { id, p } of ui) {
    if (p.layer === "hud" || p.layer === "bite" || p.rot || p.clip || !p.art) continue;
    const plate = artOf(p)[0] === "plate";
    if (!(plate ? !p.color || p.color[3] >= 0.8 : p.button && (!p.color || p.color[3] >= 0.5))) continue;
    const w = p.w * Math.abs(p.sx) * view.scale, h = p.h * Math.abs(p.sy) * view.scale;
    if (coversScreen(w, h) || w < 1 || h < 1) continue;
    const [x, y0] = toCss(p.x, p.y), y = y0 + (screenMoves.get(id) || 0);
    rects.push([x - w / 2, y - h / 2, x + w / 2, y + h / 2]);
  }
  return merged ? mergeRects(rects) : rects;
}

function clipWorld(left, top, w, h, ui) {
  const [y0, y1] = worldRows || [0, view.cssH];
  // On whole pixels of the canvas: a clip between pixels makes every picture inside it many times dearer to draw.
  const px = (v) => Math.round(v * view.ratio) / view.ratio, x0 = px(left), x1 = px(left + w), t = px(Math.max(top, y0)), b = px(Math.min(top + h, y1));
  ctx.beginPath();
  ctx.rect(x0, t, x1 - x0, Math.max(0, b - t));
  ctx.clip();
  // The canvas less each panel, one at a time: panels that meet (a narrow panel over a column of buttons) take
  // away only what they stand on, never the box around them.
  for (const [x0, py0, x1, py1] of panelRects(ui, false)) {
    ctx.beginPath();
    ctx.rect(0, 0, view.cssW, view.cssH);
    ctx.rect(x0, py0, x1 - x0, py1 - py0);
    ctx.clip("evenodd");
  }
}

// The bite countdown stands at the upper right of the bitten hostage it counts for, large enough for its number.
let bitten = null;   // { x, y, w, h } (CSS) of the bitten hostage drawn first, or null

function bittenPiece(world) {
  const o = world.find(({ p }) => p.art === "hostage:bitten");
  if (!o) return null;
  const [x, y] = toCss(...worldToScreen(o.p.x, o.p.y)), unit = pixelsPerUnit() * view.scale;
  return { x, y, w: o.p.w * Math.abs(o.p.sx) * unit, h: o.p.h * Math.abs(o.p.sy) * unit };
}

function besideBitten(w, h) {
  const size = Math.max(24, Math.min(w, h));
  const x = Math.max(size / 2, Math.min(view.cssW - size / 2, bitten.x + bitten.w * 0.45));
  return [x, bitten.y - bitten.h * 0.45, size, size];
}

// The host names each object's picture ("art", with a variant after a colon) and a button's label; an object it
// names nothing for, and that has no text, is drawn as nothing.
const artOf = (p) => p.art ? p.art.split(":") : null;

// Buttons are drawn, and pressed, at least this large (game pixels), so that a finger can hit them.
const minButton = () => (scene.minButton || 0) * view.scale;

// What takes presses as the page drew it, in drawing order: buttons the page moved (into a band) or drew larger than
// the game has them (to hold their label), whose press goes to the button where the game has it, and the opaque
// pictures over them, which hide them.
let pressAreas = [];   // { left, top, right, bottom (CSS), at: [x, y] game pixels to press, or null: a cover }

// How wide and tall each labelled screen button may be drawn to hold its label: up to its neighbours (game pixels).
let buttonRoom = new Map();  // id -> [w, h]

function roomOfButtons(ui) {
  // A button under an opaque panel keeps the room it has without the panel: the panel's own buttons neither squeeze
  // it nor are squeezed by it (the shop's list under its confirmation panel).
  const cover = coverOrder(ui);
  const buttons = ui.map((o, at) => ({ ...o, at })).filter(o => o.p.button && o.p.label && !o.p.text && !o.p.rot), found = new Map(), gap = 12;
  const half = (p) => [p.w * Math.abs(p.sx) / 2, p.h * Math.abs(p.sy) / 2];
  for (const { id, p, at } of buttons) {
    const [hw, hh] = half(p);
    let w = Math.min(p.x, view.w - p.x) * 2, h = Math.min(p.y, view.h - p.y) * 2;
    for (const o of buttons) {
      if (o.id === id || o.at > cover[at] || at > cover[o.at]) continue;
      const [ow, oh] = half(o.p), dx = Math.abs(o.p.x - p.x), dy = Math.abs(o.p.y - p.y);
      // Up to its neighbour, and never past half the way to it: the neighbour may grow as well.
      if (dy < hh + oh) w = Math.min(w, (dx - Math.max(ow, (scene.minButton || 0) / 2) - gap) * 2, dx - gap);
      if (dx < hw + ow) h = Math.min(h, (dy - Math.max(oh, (scene.minButton || 0) / 2) - gap) * 2, dy - gap);
    }
    found.set(id, [Math.max(w, hw * 2), Math.max(h, hh * 2)]);
  }
  return found;
}

// For each screen object, the place in the drawing order of the first opaque panel drawn later over its centre
// (Infinity: none).
function coverOrder(ui) {
  const plates = ui.map((o, at) => ({ o, at })).filter(({ o }) => (artOf(o.p) || [])[0] === "plate" && (!o.p.color || o.p.color[3] >= 0.5));
  return ui.map((o, at) => plates.find(pl => pl.at > at && Math.abs(o.p.x - pl.o.p.x) < pl.o.p.w * Math.abs(pl.o.p.sx) / 2 && Math.abs(o.p.y - pl.o.p.y) < pl.o.p.h * Math.abs(pl.o.p.sy) / 2)?.at ?? Infinity);
}

// Screen objects the page moves down (CSS pixels) so that a button it grew to a finger's size meets no other
// button or text: from the top of the screen down, an object that meets one placed above it moves below it, and a
// text standing on a button moves with it (the booster columns of a level's popup: count, +, armed count, -).
let screenMoves = new Map();   // id -> dy
let buttonNeeds = new Map();   // button id -> [w, h] CSS pixels its standing texts need

function spreadScreen(ui) {
  const moves = new Map(), s = view.scale, gap = 3;
  // What an opaque panel drawn later covers is not seen: it neither moves nor makes room (a panel over the whole
  // screen, the menu's wheel, included).
  const cover = coverOrder(ui), covered = (o, at) => cover[at] !== Infinity;
  const shown = ui.filter(({ p }, at) => p.layer !== "hud" && !p.rot && !p.clip && !(p.color && p.color[3] < 0.05)
    && !(p.text && p.tcolor && p.tcolor[3] < 0.05) && (p.button || p.text) && !covered(ui[at], at));
  const gameBox = (p) => [p.x - p.w * Math.abs(p.sx) / 2, p.y - p.h * Math.abs(p.sy) / 2, p.x + p.w * Math.abs(p.sx) / 2, p.y + p.h * Math.abs(p.sy) / 2];
  const buttons = shown.filter(o => o.p.button && !coversScreen(o.p.w * Math.abs(o.p.sx) * s, o.p.h * Math.abs(o.p.sy) * s));
  const standsOn = new Map();
  for (const o of shown) {
    if (o.p.button) continue;
    // The smallest button under the text's centre is the one it labels.
    let on = null, area = Infinity;
    for (const b of buttons) {
      const g = gameBox(b.p), a = (g[2] - g[0]) * (g[3] - g[1]);
      if (o.p.x >= g[0] && o.p.x <= g[2] && o.p.y >= g[1] && o.p.y <= g[3] && a < area) { on = b; area = a; }
    }
    if (on) standsOn.set(o.id, on.id);
  }
  // A button grows to hold the texts standing on it at the smallest readable size.
  buttonNeeds = new Map();
  for (const [text, button] of standsOn) {
    const p = shown.find(o => o.id === text).p, px = textPx(p);
    ctx.font = `bold ${px}px sans-serif`;
    const lines = String(p.text).split("\n");
    const need = [Math.max(...lines.map(line => ctx.measureText(line).width)) + 10, lines.length * px * 1.15 + 6];
    const had = buttonNeeds.get(button) || [0, 0];
    buttonNeeds.set(button, [Math.max(had[0], need[0]), Math.max(had[1], need[1])]);
  }
  const items = [];
  for (const o of shown) {
    if (standsOn.has(o.id) || (o.p.button && !buttons.includes(o))) continue;
    const [x, y] = toCss(o.p.x, o.p.y), p = o.p;
    let w = p.w * Math.abs(p.sx) * s, h = p.h * Math.abs(p.sy) * s, grown = false, top;
    if (p.button) {
      const need = buttonNeeds.get(o.id) || [0, 0];
      grown = w < Math.max(minButton(), need[0]) - 0.5 || h < Math.max(minButton(), need[1]) - 0.5;
      w = Math.max(w, minButton(), need[0]); h = Math.max(h, minButton(), need[1]);
      top = y - h / 2;
    } else {
      const px = textPx(p);
      ctx.font = `bold ${px}px sans-serif`;
      const lines = String(p.text).split("\n").flatMap(line => wrap(line, view.w * s - 12));
      w = Math.max(...lines.map(line => ctx.measureText(line).width)); h = lines.length * px * 1.15;
      // A count with its thing's icon and name above it reaches as far up as the name.
      top = y - h / 2 - ((artOf(p) || [])[0] === "icon" && p.label ? 26 + 6 + MIN_TEXT * 1.15 * captionLines(p.label).length : 0);
    }
    items.push({ o, grown, box: [x - w / 2, top, x + w / 2, y + h / 2], dy: 0 });
  }
  items.sort((a, b) => a.box[1] - b.box[1] || a.box[0] - b.box[0]);
  const placed = [];
  for (const item of items) {
    for (let tries = 0; tries < 8; tries++) {
      const b = item.box.map((v, i) => i % 2 ? v + item.dy : v);
      const hit = placed.find(other => (item.grown || other.grown) && inkMeets(b, other.at));
      if (!hit) break;
      item.dy += hit.at[3] + gap - b[1];
    }
    // Never pushed off the screen.
    if (item.box[3] + item.dy > view.cssH - 2) item.dy = 0;
    placed.push({ grown: item.grown, at: item.box.map((v, i) => i % 2 ? v + item.dy : v) });
    if (item.dy) moves.set(item.o.id, item.dy);
  }
  for (const [text, button] of standsOn) if (moves.has(button)) moves.set(text, moves.get(button));
  return moves;
}

function drawObject({ id, p }, ui, drawn) {
  let sx, sy, unit;
  if (ui) { [sx, sy] = [p.x, p.y]; unit = view.scale; }
  else { [sx, sy] = worldToScreen(p.x, p.y); unit = pixelsPerUnit() * view.scale; }
  const shift = ui ? hudShift(p, sy) : 0;
  const aside = ui && p.layer === "hud" ? hudAside.get(id) : null;
  let [x, y] = toCss(sx, sy + shift);
  if (aside) { x += aside.dx; y += aside.dy; }
  const spread = ui ? screenMoves.get(id) || 0 : 0;
  y += spread;
  let w = p.w * Math.abs(p.sx) * unit, h = p.h * Math.abs(p.sy) * unit;
  if (ui && p.layer === "bite" && bitten) [x, y, w, h] = besideBitten(w, h);
  const art = artOf(p);
  const kind = art && art[0];
  if (!ui && kind === "background") {
    // The game fits a background to the whole view each frame; the page has no picture size, so it fills the view.
    const [, , , , , rw, rh] = scene.camera;
    w = rw * view.w * view.scale; h = rh * view.h * view.scale;
  }
  let nudge = [0, 0];
  if (p.button && ui && !coversScreen(w, h)) {
    const [w0, h0] = [w, h];
    w = Math.max(w, minButton()); h = Math.max(h, minButton());
    // Grown to a finger's size, a button at the edge stays on the screen (its press area reaches as far). Only
    // shown buttons come here: the host sends nothing of an object wholly off the screen.
    if (w > w0 || h > h0) {
      const W = view.cssW, H = view.cssH;
      nudge = [Math.max(0, w / 2 - x) - Math.max(0, x + w / 2 - W), Math.max(0, h / 2 - y) - Math.max(0, y + h / 2 - H)];
    }
  }
  if (p.button && ui && buttonNeeds.has(id) && !coversScreen(w, h)) {
    const [nw, nh] = buttonNeeds.get(id);
    w = Math.max(w, nw); h = Math.max(h, nh);
  }
  if (p.button && ui && p.label && !p.text && buttonRoom.has(id)) {
    // A label too long for its button at the smallest readable size widens the button up to its neighbours.
    const [rw, rh] = buttonRoom.get(id), need = labelSize(p, w, rw * view.scale);
    w = Math.max(w, Math.min(need.w, rw * view.scale));
    h = Math.max(h, Math.min(need.h, rh * view.scale));
  }
  if (ui && !coversScreen(w, h)) {
    const cx = x + nudge[0], cy = y + nudge[1], box = { left: cx - w / 2, top: cy - h / 2, right: cx + w / 2, bottom: cy + h / 2 };
    if (p.button) pressAreas.push({ ...box, at: [p.x, p.y] , moved: shift !== 0 || !!aside || spread !== 0 || w > p.w * Math.abs(p.sx) * unit + 0.5 || h > p.h * Math.abs(p.sy) * unit + 0.5 });
    // A head-up picture (or the bite countdown) may stand where the page moved it, not where the game has it: it
    // covers nothing there.
    else if (p.art && p.layer !== "hud" && p.layer !== "bite" && (!p.color || p.color[3] >= 0.5)) pressAreas.push({ ...box, at: null });
  }
  const alpha = p.color ? p.color[3] : 1;
  const motion = animation(id, p, kind);

  if (p.line) drawLine(p, ui);
  ctx.save();
  if (p.clip) {
    // A row of a scroll list shows only inside the list's view.
    const [cx, cy] = toCss(p.clip[0], p.clip[1] + p.clip[3]);
    ctx.beginPath(); ctx.rect(cx, cy, p.clip[2] * view.scale, p.clip[3] * view.scale); ctx.clip();
  }
  ctx.translate(x + nudge[0] + motion.dx, y + nudge[1] + motion.dy);
  // A won prize is shown upright, its name under it, however its picture turns as it grows.
  const upright = kind === "prize" && art[1] === "won";
  ctx.rotate(upright ? 0 : -(p.rot || 0) * Math.PI / 180 + motion.turn);
  ctx.scale(motion.scale, motion.scale);
  ctx.globalAlpha = Math.max(0, Math.min(1, alpha * motion.alpha));
  // A picture faded out wholly (a fade's veil at its end) costs a full-screen copy for nothing.
  const drawsArt = kind && ART[kind] && w > 0.5 && h > 0.5 && alpha * motion.alpha > 0.004 && !(p.button && coversScreen(w, h) && kind === "button");
  // An ammo case's name stands under its picture, inside its button: the picture takes the room above it.
  const caseName = kind === "ammoCase" && p.button && p.label && !p.text ? CASE_NAME_PX * 1.4 : 0;
  // Where everything goes is worked out without its pictures.
  if (drawsArt && ctx !== scratch) {
    if (caseName) { ctx.save(); ctx.translate(0, -caseName / 2); drawArt(kind, art.slice(1), p, w, h - caseName); ctx.restore(); }
    else drawArt(kind, art.slice(1), p, w, h);
  }
  const caption = kind === "icon" && p.text ? drawCaption(art[1], p) : null;
  ctx.globalAlpha = Math.max(0, Math.min(1, alpha * motion.alpha));
  const sparks = !!p.particles && kind !== "still";
  const sparkList = sparks ? sparksOf(x + nudge[0], y + nudge[1], Math.max(w, h), p.rot, frameTime) : null;
  if (sparks && ui && ctx !== scratch) drawSparks(sparkList, alpha * motion.alpha);
  if (sparks && !ui && ctx === scratch) layerEffects.push({ id, x: x + nudge[0], y: y + nudge[1], size: Math.max(w, h), rot: p.rot, alpha: alpha * motion.alpha });
  if (p.input !== undefined) {
    drawInput(p, w, h);
    if (ui) field = { left: x + nudge[0] - w / 2, top: y + nudge[1] - h / 2, w, h, x: p.x, y: p.y, value: p.input, interactable: p.interactable !== false };
  }
  const label = caption ?? (caseName ? drawName(p.label, h, true) : upright && p.label ? drawName(p.label, h) : p.label && !p.text ? drawLabel(p, w, h, kind === "plate") : null);
  ctx.globalAlpha = 1;
  // The storm weapon's label stands right of its bolt.
  const inset = kind === "stormWeapon" && p.button ? Math.min(h * 0.8, w * 0.3) + 8 : 0;
  const textBox = p.text ? drawText(p, w, h, x, y, ui && !p.rot, aside?.room, inset) : null;
  ctx.restore();

  drawn.push({
    id, name: p.name, ui, sprite: p.sprite ?? null, art: drawsArt ? p.art : null,
    text: p.text ?? p.input ?? null, button: !!p.button, interactable: p.interactable ?? null,
    x: view.left + x + nudge[0], y: view.top + y + nudge[1], w, h, alpha, scale: [p.sx, p.sy],
    label: label && label.text, textBox: textBox && [view.left + textBox[0], view.left + textBox[1]],
    labelBox: label && label.left !== undefined ? [view.left + x + nudge[0] + label.left, view.top + y + nudge[1] + label.top, view.left + x + nudge[0] + label.right, view.top + y + nudge[1] + label.bottom] : null,
    textRows: textBox ? [view.top + textBox[2], view.top + textBox[3]] : label ? [view.top + y + label.top, view.top + y + label.bottom] : null,
    textPx: textBox ? textBox[4] : label ? label.px : null, layer: p.layer ?? null, animation: motion.name, particles: sparks, sparks: sparkList && sparkBoxes(sparkList), blast: !!p.blast, rescue: !!p.rescue,
    turned: !upright && !!(p.rot || motion.turn), angle: upright ? 0 : -(p.rot || 0) * Math.PI / 180 + motion.turn,
    grows: motion.scale > 1 || !!p.line, zoom: motion.scale,
  });
}

// ---- pictures: each drawn once into a picture of its own and kept while it is needed ----------------------

// A picture is drawn from its art, variant, size, colour and state; the same picture again is copied from the
// cache (a talk's or a lesson's redraws at a phone's pixel ratio stay cheap). A button that cannot be pressed now
// is drawn greyed by colour, and a tint the game gave a picture shows over its art only.
const pictures = new Map();
const MAX_PICTURES = 600;

// Pictures whose drawing keeps inside their box: their kept picture and the room the page repaints around them need
// no margin. A board's plain pieces are most of what a cascade draws again, so theirs matters most.
const INSIDE_BOX = new Set(["cloud", "banditBlack", "banditRed", "banditGreen", "banditPink"]);

function drawArt(kind, variant, p, w, h) {
  const ratio = view.ratio;
  const greyed = !!(p.button && p.interactable === false);
  const tinted = !isWhite(p.color) && kind !== "plate";
  // A cloud is a few plain discs: drawn straight onto the screen they cost less than copying a picture of them
  // scaled, as its dance asks for a new size nearly every frame.
  if (kind === "cloud" && !tinted && !greyed) { ART.cloud(ctx, w, h, variant, p); return; }
  const look = [p.art, p.sprite, kind === "prize" ? p.label : "", p.color && p.color.slice(0, 3).join(","), greyed].join("|");
  const key = look + "|" + Math.round(w * ratio) + "|" + Math.round(h * ratio);
  // A large picture whose size changes from frame to frame (a panel or a prize growing) is drawn, scaled, from the
  // one kept for the sizes within 2 % of it, rather than drawn anew and kept at every size it passes through.
  const near = Math.max(w, h) >= 120 ? look + "|~" + Math.round(Math.log(w) / Math.log(1.02)) + "|" + Math.round(Math.log(h) / Math.log(1.02)) : null;
  let picture = pictures.get(key), found = picture ? key : null;
  if (!picture && near && pictures.has(near)) { picture = pictures.get(near); found = near; }
  if (picture) { pictures.delete(found); pictures.set(found, picture); }
  else {
    // Room around the box for what a drawing lets reach past it (a glow, a smallest size, a crown).
    const pad = kind === "plate" || kind === "background" || kind === "button" || INSIDE_BOX.has(kind) ? 2
      : Math.ceil(Math.min(64, Math.max(12, Math.min(w, h) * 0.45, 62 - Math.min(w, h))));
    const cw = w + 2 * pad, ch = h + 2 * pad;
    const surface = document.createElement("canvas");
    surface.width = Math.max(1, Math.ceil(cw * ratio)); surface.height = Math.max(1, Math.ceil(ch * ratio));
    const c = surface.getContext("2d", { willReadFrequently: true });
    c.setTransform(ratio, 0, 0, ratio, cw / 2 * ratio, ch / 2 * ratio);
    ART[kind](c, w, h, variant, p);
    c.setTransform(1, 0, 0, 1, 0, 0);
    c.globalCompositeOperation = "source-atop";
    if (tinted) { c.globalAlpha = 0.35; c.fillStyle = rgba(p.color, 1); c.fillRect(0, 0, surface.width, surface.height); }
    if (greyed) { c.globalAlpha = 0.6; c.fillStyle = "#4a4d55"; c.fillRect(0, 0, surface.width, surface.height); }
    picture = { surface, cw, ch, w, h };
    pictures.set(key, picture);
    if (near) pictures.set(near, picture);
    if (pictures.size > MAX_PICTURES) pictures.delete(pictures.keys().next().value);
  }
  // A picture kept for this size in whole canvas pixels is this size: a piece a fraction of a pixel wider or
  // narrower than when its picture was drawn (a nine-column board's pieces are) is copied as it is, not filtered.
  const exact = found === key, m = ctx.getTransform(), fx = exact ? 1 : w / picture.w, fy = exact ? 1 : h / picture.h;
  if ((fx !== 1 || fy !== 1) && drawClock && p.layer === "cell") drawClock.resampled++;
  if (fx !== 1 || fy !== 1) ctx.drawImage(picture.surface, -picture.cw * fx / 2, -picture.ch * fy / 2, picture.cw * fx, picture.ch * fy);
  else if (m.b === 0 && m.c === 0 && Math.abs(m.a - ratio) < 1e-9 && Math.abs(m.d - ratio) < 1e-9) {
    // Neither turned nor scaled: copied pixel for pixel at a whole pixel of the canvas, many times cheaper than the
    // filtered copy a picture between pixels takes (a screen of pieces drawn again in a few milliseconds).
    ctx.setTransform(1, 0, 0, 1, 0, 0);
    ctx.drawImage(picture.surface, Math.round(m.e - picture.cw / 2 * ratio), Math.round(m.f - picture.ch / 2 * ratio));
    ctx.setTransform(m);
  } else ctx.drawImage(picture.surface, -picture.cw / 2, -picture.ch / 2, picture.cw, picture.ch);
}

// ---- animations ------------------------------------------------------------------------------------------

// Short motions the page plays for the animator parameters the game raises (the host names them in p.animation):
// a star's reveal, a special-move button's shine, the failed level's pieces, a panel rising away; and the sparks of
// a playing particle effect (the first-win celebration). Each starts when the page first sees it on its object.
const started = new Map();   // "id:motion" -> time the page first drew it
let animating = false;
// The objects playing a motion now, each with whether all it plays is steady (an effect's sparks, a loop such as a
// shine or a bite: neither moves the object out of its place) or not (a reveal, a spin, a panel rising away).
const moving = new Map();    // id -> steady
const playing = (id, steady) => { animating = true; moving.set(id, steady && moving.get(id) !== false); };

const MOTIONS = {
  // Grows from nothing past its size and settles, turning a little.
  reveal(t) { const k = Math.min(1, t / 0.6); return { scale: k < 0.7 ? k / 0.7 * 1.3 : 1.3 - (k - 0.7) / 0.3 * 0.3, turn: (1 - k) * 0.8, done: t > 0.6 }; },
  // Pulses while raised.
  shine(t) { return { scale: 1 + 0.08 * Math.sin(t * 8), loop: true }; },
  // Shakes, then hangs askew and faded.
  failed(t) { const k = Math.min(1, t / 0.8); return { turn: Math.sin(t * 30) * 0.2 * (1 - k) + 0.15 * k, alpha: 1 - 0.4 * k, dy: 6 * k, done: t > 0.8 }; },
  // Bobs down and up while raised (the spider's bite).
  bite(t) { return { dy: 4 * Math.abs(Math.sin(t * 6)), loop: true }; },
  // Rises out of view.
  rise(t) { const k = Math.min(1, t / 0.5); return { dy: -k * 120, alpha: 1 - k, done: t > 0.5 }; },
};

// A turn of the game's own that jumps (the hint flips its piece half a turn at a time) is played as a quick spin.
const turns = new Map();     // id -> { from, to, start } in degrees
const SPIN_SECONDS = 0.25;

function spin(id, p, now, motion) {
  const rot = p.rot || 0;
  let turn = turns.get(id);
  if (!turn) { turns.set(id, { from: rot, to: rot, start: now }); return; }
  if (Math.abs(rot - turn.to) > 5) {
    const k = Math.min(1, (now - turn.start) / SPIN_SECONDS);
    turn = { from: turn.from + (turn.to - turn.from) * k, to: rot, start: now };
    turns.set(id, turn);
  } else turn.to = rot;
  const k = Math.min(1, (now - turn.start) / SPIN_SECONDS);
  if (k < 1) {
    const shown = turn.from + (turn.to - turn.from) * (1 - (1 - k) * (1 - k));
    motion.turn -= (shown - rot) * Math.PI / 180;
    motion.scale *= 1 + 0.15 * Math.sin(k * Math.PI);
    motion.name = "spin";
    playing(id, false);
  }
}

function animation(id, p, kind) {
  const now = performance.now() / 1000;
  const motion = { dx: 0, dy: 0, turn: 0, scale: 1, alpha: 1, t: now, name: null };
  if (p.particles && kind !== "still") playing(id, true);
  spin(id, p, now, motion);
  if (!p.animation) return motion;
  for (const name of p.animation.split(",")) {
    const play = MOTIONS[name];
    if (!play) continue;
    const key = id + ":" + name;
    if (!started.has(key)) started.set(key, now);
    const m = play(now - started.get(key));
    motion.dx += m.dx || 0; motion.dy += m.dy || 0; motion.turn += m.turn || 0;
    motion.scale *= m.scale ?? 1; motion.alpha *= m.alpha ?? 1;
    motion.name = name;
    if (m.loop || !m.done) playing(id, !!m.loop);
  }
  return motion;
}

// A button as large as the screen is a tap-anywhere area: it is pressed, not seen.
const coversScreen = (w, h) => w * h >= 0.8 * view.w * view.h * view.scale * view.scale;

// The host's label on a button: its lines, broken at spaces to the button's width, at the largest size that fits
// (never below the smallest readable size; a label too long for its button at that size is squeezed to its width).
// Returns the label with where its lines reach above and below the button's centre.
function drawLabel(p, w, h, atTop = false) {
  const room = w - 8;
  // A panel's label stands in a line at its top, clear of the panel's own buttons.
  const { px, lines } = fitLines(String(p.label), room, atTop ? 18 : h - 4, atTop ? 14 : 22, !!p.button);
  if (atTop) ctx.translate(0, -h / 2 + 8 + lines.length * px * 0.6);
  ctx.textAlign = "center";
  ctx.textBaseline = "middle";
  ctx.fillStyle = p.interactable === false ? "#c8cbd2" : "#fff";
  ctx.lineWidth = Math.max(2, px / 6);
  ctx.strokeStyle = "rgba(0,0,0,0.6)";
  lines.forEach((line, i) => {
    const ly = (i - (lines.length - 1) / 2) * px * 1.2;
    ctx.strokeText(line, 0, ly, room);
    ctx.fillText(line, 0, ly, room);
  });
  const half = lines.length * px * 1.2 / 2, widest = Math.min(room, Math.max(...lines.map(line => ctx.measureText(line).width)));
  return { text: p.label, px, top: -half, bottom: half, left: -widest / 2, right: widest / 2 };
}

// A count with its thing's icon and name above it (the level popup's boosters): the icon just above the count's
// text, the name above the icon.
function drawCaption(icon, p) {
  const px = MIN_TEXT, size = 26, textHalf = textPx(p) * 0.6;
  if (ART[icon]) { ctx.save(); ctx.translate(0, -textHalf - size / 2 - 2); ART[icon](ctx, size, size, [], p); ctx.restore(); }
  if (!p.label) return null;
  const lines = captionLines(p.label), room = captionRoom(), y = -textHalf - size - 4 - px / 2;
  ctx.textAlign = "center"; ctx.textBaseline = "middle";
  ctx.lineWidth = 2; ctx.strokeStyle = "rgba(0,0,0,0.6)"; ctx.fillStyle = "#fff";
  lines.forEach((line, i) => {
    const ly = y - (lines.length - 1 - i) * px * 1.15;
    ctx.strokeText(line, 0, ly, room); ctx.fillText(line, 0, ly, room);
  });
  const widest = Math.min(room, Math.max(...lines.map(line => ctx.measureText(line).width)));
  return { text: p.label, px, top: y - (lines.length - 1) * px * 1.15 - px / 2, bottom: y + px / 2, left: -widest / 2, right: widest / 2 };
}

// A caption's name keeps to its column (the popup's five booster columns): a longer one is broken into lines.
const captionRoom = () => Math.max(60, view.w * view.scale / 6) - 6;
function captionLines(label) {
  ctx.font = `bold ${MIN_TEXT}px sans-serif`;
  return wrap(String(label), captionRoom());
}

// A thing's name in one line under its picture (an ammo case's at its button's foot, under its picture).
function drawName(text, h, inside = false) {
  const px = inside ? CASE_NAME_PX : 16, y = inside ? h / 2 - px * 0.7 : h / 2 + px;
  ctx.font = `bold ${px}px sans-serif`; ctx.textAlign = "center"; ctx.textBaseline = "middle";
  ctx.lineWidth = 3; ctx.strokeStyle = "rgba(0,0,0,0.6)"; ctx.fillStyle = "#fff";
  ctx.strokeText(text, 0, y); ctx.fillText(text, 0, y);
  const half = ctx.measureText(text).width / 2;
  return { text, px, top: y - px / 2, bottom: y + px / 2, left: -half, right: half };
}
const CASE_NAME_PX = 13;

// The box a label needs at the smallest readable size, its lines broken to at most the given width (CSS pixels).
function labelSize(p, w, widest) {
  ctx.font = `bold ${MIN_TEXT}px sans-serif`;
  const lines = String(p.label).split("\n"), longest = Math.max(...lines.map(line => ctx.measureText(line).width)) + 10;
  const width = Math.max(w, Math.min(widest, longest));
  const rows = lines.flatMap(line => wrap(line, width - 8)).length;
  return { w: width, h: rows * MIN_TEXT * 1.2 + 6 };
}

// The largest size from the given one down to the smallest readable one at which the text's lines, broken at
// spaces, fit the room; sets the context's font to it.
function fitLines(text, room, height, largest, button = true) {
  const smallest = button ? fitText() : MIN_TEXT;
  let px = Math.max(MIN_TEXT, largest), lines = [];
  for (; px >= smallest; px--) {
    ctx.font = `bold ${px}px sans-serif`;
    lines = text.split("\n").flatMap(line => wrap(line, room));
    if (lines.length * px * 1.2 <= height && lines.every(line => ctx.measureText(line).width <= room)) break;
  }
  if (px < smallest) {
    px = smallest;
    ctx.font = `bold ${px}px sans-serif`;
    lines = text.split("\n").flatMap(line => wrap(line, room));
  }
  return { px, lines };
}

// A text fitted into its button goes no smaller than the smallest readable size on a touch screen; under a mouse
// (a desktop window made small) it may go a little smaller rather than spill out of the button.
const finePointer = window.matchMedia ? window.matchMedia("(pointer: fine)") : null;
const fitText = () => finePointer?.matches ? 8 : MIN_TEXT;

// ---- the text field: an input element of the page over the game's field, its text handed to the game as the
// field's whole value as the player types (a desktop keyboard or a phone's)

const fieldBox = document.getElementById("field"), fieldInput = document.getElementById("fieldInput");
let field = null;   // the field drawn this frame: its box on the canvas (CSS) and its centre (game pixels)
const FIELD_LABEL = 20;

function placeField() {
  if (!field || scene.sheet) {
    fieldBox.hidden = true;
    if (document.activeElement === fieldInput) fieldInput.blur();
    window.kettlemoor.field = null;
    return;
  }
  const h = Math.max(field.h, 32);
  fieldBox.hidden = false;
  fieldBox.style.left = (view.left + field.left) + "px";
  fieldBox.style.top = (view.top + field.top + field.h / 2 - h / 2 - FIELD_LABEL) + "px";
  fieldBox.style.width = field.w + "px";
  fieldBox.style.height = (h + FIELD_LABEL) + "px";
  fieldInput.disabled = !field.interactable;
  if (document.activeElement !== fieldInput && fieldInput.value !== field.value) fieldInput.value = field.value;
  window.kettlemoor.field = { label: fieldBox.querySelector("label").textContent, value: field.value };
}

fieldInput.addEventListener("input", () => {
  if (field) send({ t: "text", x: field.x, y: field.y, text: fieldInput.value });
});
fieldInput.addEventListener("keydown", (event) => { if (event.key === "Enter") fieldInput.blur(); });

// A text input field: shown with what it holds (the page's input element stands over it).
function drawInput(p, w, h) {
  roundRect(ctx, -w / 2, -h / 2, w, h, 6);
  ctx.fillStyle = "#f4f4f4";
  ctx.fill();
  outline(ctx, 1.5);
  ctx.font = `${Math.max(8, h * 0.5)}px monospace`;
  ctx.fillStyle = "#222";
  ctx.textAlign = "left";
  ctx.textBaseline = "middle";
  ctx.fillText(p.input, -w / 2 + 8, 0, w - 16);
}

// A playing particle effect: sparks and bits of colour bursting out from it, again and again, as far as its size
// reaches. Every spark keeps one small size, however large the effect (one over the whole board included): none
// hides a piece.
const BURST_COLOURS = ["#ffe27a", "#f07ac0", "#2fa84f", "#2d62e0", "#d8322e"];
const SPARK = 8;   // the longest a spark is drawn, CSS pixels (a piece is 41 or more)

// The sparks of an effect centred at (x, y) on the canvas (CSS pixels), turned as the effect is, at the moment t
// (seconds): each with its place, turn, length, shape, colour and fade.
function sparksOf(x, y, size, rot, t) {
  const r = Math.max(16, size * 0.6), cycle = 1.2, len = Math.min(SPARK, r * 0.18), turn = -(rot || 0) * Math.PI / 180;
  const cos = Math.cos(turn), sin = Math.sin(turn), sparks = [];
  for (let i = 0; i < 16; i++) {
    const k = ((t + i * 0.075) % cycle) / cycle, a = i * 2.399 + Math.floor((t + i * 0.075) / cycle);
    const d = r * (0.2 + k * 1.1), dx = Math.cos(a) * d, dy = Math.sin(a) * d + k * k * r * 0.4;
    sparks.push({ x: x + dx * cos - dy * sin, y: y + dx * sin + dy * cos, turn: a + t * 4 + turn, len, round: i % 2 === 0,
      colour: BURST_COLOURS[i % BURST_COLOURS.length], alpha: Math.max(0, 1 - k) });
  }
  return sparks;
}

// Where each spark reaches (window CSS pixels: the page's report and the places drawn again).
const sparkBoxes = (sparks) => sparks.map(s => [view.left + s.x - s.len * 0.6, view.top + s.y - s.len * 0.6, view.left + s.x + s.len * 0.6, view.top + s.y + s.len * 0.6]);

function drawSparks(sparks, alpha) {
  ctx.save();
  for (const s of sparks) {
    ctx.setTransform(view.ratio, 0, 0, view.ratio, 0, 0);
    ctx.globalAlpha = Math.max(0, Math.min(1, alpha)) * s.alpha;
    ctx.fillStyle = s.colour;
    ctx.beginPath();
    if (s.round) ctx.arc(s.x, s.y, s.len / 3, 0, Math.PI * 2);
    else { ctx.translate(s.x, s.y); ctx.rotate(s.turn); ctx.rect(-s.len * 0.275, -s.len / 2, s.len * 0.55, s.len); }
    ctx.fill();
  }
  ctx.restore();
}

// A text is drawn on the lines the game gave it, each line broken where it would run past the screen's width, and
// moved sideways (screen texts only) so that it stays on the screen; a button's own text is fitted inside the
// button. Returns where its lines reach across and down the canvas (left, right, top, bottom) and its size.
function drawText(p, w, h, x, y, keepOnScreen, wrapTo, inset = 0) {
  let px = textPx(p), lines;
  const margin = 6;
  let room = wrapTo ?? view.w * view.scale - 2 * margin;
  if (p.button && w > 16) {
    room = w - 8 - inset;
    ({ px, lines } = fitLines(String(p.text), room, h - 4, px));
  } else {
    ctx.font = `bold ${px}px sans-serif`;
    // A text aligned to one side wraps within its own box, which says how far it may run (an achievement's
    // description between its tick and its prize).
    if ((p.align === "left" || p.align === "right") && wrapTo === undefined && w > 40) room = Math.min(room, w);
    lines = String(p.text).split("\n").flatMap(line => wrap(line, room));
  }
  ctx.fillStyle = rgba(p.tcolor || [1, 1, 1, 1], p.button && !p.interactable ? 0.6 : 1);
  ctx.textBaseline = "middle";
  ctx.textAlign = p.align === "left" ? "left" : p.align === "right" ? "right" : "center";
  let ax = (p.align === "left" ? -w / 2 : p.align === "right" ? w / 2 : 0) + inset / 2;
  const widest = Math.min(room, Math.max(...lines.map(line => ctx.measureText(line).width)));
  const start = p.align === "left" ? 0 : p.align === "right" ? -widest : -widest / 2;
  if (keepOnScreen) {
    const left = x + ax + start, right = left + widest;
    if (left < margin) ax += margin - left;
    else if (right > view.w * view.scale - margin) ax -= right - (view.w * view.scale - margin);
  }
  // The page's ground is dark: a dark text (a notice blinking black and dark red) is outlined light to be read.
  const tc = p.tcolor || [1, 1, 1, 1], dark = 0.3 * tc[0] + 0.59 * tc[1] + 0.11 * tc[2] < 0.4;
  lines.forEach((line, i) => {
    const ly = (i - (lines.length - 1) / 2) * px * 1.15;
    ctx.lineWidth = dark ? Math.max(3, px / 5) : Math.max(2, px / 8);
    ctx.strokeStyle = dark ? "rgba(255,255,255,0.9)" : "rgba(0,0,0,0.55)";
    ctx.strokeText(line, ax, ly, room);
    ctx.fillText(line, ax, ly, room);
  });
  const half = lines.length * px * 1.15 / 2;
  return [x + ax + start, x + ax + start + widest, y - half, y + half, px];
}

// One line broken at spaces into lines no wider than room (a single word wider than room stays whole).
function wrap(line, room) {
  if (ctx.measureText(line).width <= room) return [line];
  const out = [];
  let current = "";
  for (const word of line.split(" ")) {
    const next = current ? current + " " + word : word;
    if (current && ctx.measureText(next).width > room) { out.push(current); current = word; }
    else current = next;
  }
  if (current) out.push(current);
  return out;
}

function drawLine(p, ui) {
  ctx.save();
  ctx.beginPath();
  for (let i = 0; i < p.line.length; i += 2) {
    const [sx, sy] = ui ? [p.line[i], p.line[i + 1]] : worldToScreen(p.line[i], p.line[i + 1]);
    const [x, y] = toCss(sx, sy);
    if (i === 0) ctx.moveTo(x, y); else ctx.lineTo(x, y);
  }
  ctx.strokeStyle = rgba(p.lcolor || [1, 1, 1, 1]);
  ctx.lineWidth = Math.max(1, (p.lwidth || 0.1) * (ui ? view.scale : pixelsPerUnit() * view.scale));
  ctx.lineJoin = "round";
  ctx.stroke();
  ctx.restore();
}

function roundRect(c, x, y, w, h, r) {
  c.beginPath();
  c.moveTo(x + r, y);
  c.arcTo(x + w, y, x + w, y + h, r);
  c.arcTo(x + w, y + h, x, y + h, r);
  c.arcTo(x, y + h, x, y, r);
  c.arcTo(x, y, x + w, y, r);
  c.closePath();
}

function outline(c, width) { c.lineWidth = width; c.strokeStyle = "rgba(0,0,0,0.7)"; c.stroke(); }

function polygon(c, points) {
  c.beginPath();
  points.forEach(([x, y], i) => (i ? c.lineTo(x, y) : c.moveTo(x, y)));
  c.closePath();
}

function starPath(c, r, inner, spikes) {
  const pts = [];
  for (let i = 0; i < spikes * 2; i++) {
    const a = -Math.PI / 2 + i * Math.PI / spikes, rr = i % 2 ? r * inner : r;
    pts.push([Math.cos(a) * rr, Math.sin(a) * rr]);
  }
  polygon(c, pts);
}

// The bandit's mask and eyes, common to every bandit shape.
function mask(c, r, band = "#111") {
  c.fillStyle = band;
  c.fillRect(-r * 0.62, -r * 0.28, r * 1.24, r * 0.3);
  c.fillStyle = "#fff";
  for (const ex of [-0.27, 0.27]) { c.beginPath(); c.arc(ex * r, -r * 0.13, r * 0.09, 0, Math.PI * 2); c.fill(); }
}

// Each colour has its own body shape: black square, red round, green triangle, pink diamond.
function bandit(shape, fill, band) {
  return (c, w, h) => {
    const r = Math.min(w, h) * 0.45;
    if (shape === "square") { roundRect(c, -r, -r, 2 * r, 2 * r, r * 0.25); }
    else if (shape === "circle") { c.beginPath(); c.arc(0, 0, r, 0, Math.PI * 2); }
    else if (shape === "triangle") { polygon(c, [[0, -r * 1.05], [r * 1.05, r * 0.85], [-r * 1.05, r * 0.85]]); }
    else { polygon(c, [[0, -r * 1.1], [r, 0], [0, r * 1.1], [-r, 0]]); }
    c.fillStyle = fill;
    c.fill();
    outline(c, Math.max(1, r * 0.08));
    mask(c, r, band);
  };
}

function burst(colors, spikes, inner) {
  return (c, w, h) => {
    const r = Math.min(w, h) * 0.47;
    colors.forEach((col, i) => {
      starPath(c, r * (1 - i * 0.38), inner, spikes);
      c.fillStyle = col;
      c.fill();
      if (i === 0) outline(c, Math.max(1, r * 0.05));
    });
  };
}

const ART = {
  banditBlack: bandit("square", "#3a3a40", "#d33"),
  banditRed: bandit("circle", "#d8322e", "#111"),
  banditGreen: bandit("triangle", "#2fa84f", "#111"),
  banditPink: bandit("diamond", "#f07ac0", "#111"),
  boss(c, w, h) {
    const r = Math.min(w, h) * 0.42;
    ART.banditRed(c, w * 0.92, h * 0.92);
    polygon(c, [[-r * 0.6, -r * 0.75], [-r * 0.6, -r * 1.15], [-r * 0.3, -r * 0.95], [0, -r * 1.25], [r * 0.3, -r * 0.95], [r * 0.6, -r * 1.15], [r * 0.6, -r * 0.75]]);
    c.fillStyle = "#f5c518"; c.fill(); outline(c, 1.5);
  },
  crew(c, w, h, v, p) {
    const name = p.sprite || "";
    const r = Math.min(w, h) * 0.45;
    const base = /4/.test(name) ? "banditPink" : /3/.test(name) ? "banditGreen" : /2/.test(name) ? "banditBlack" : "banditRed";
    ART[base](c, w, h);
    c.fillStyle = "#2d62e0";
    c.fillRect(-r * 0.9, -r * 0.72, r * 1.8, r * 0.3);
    polygon(c, [[r * 0.8, -r * 0.6], [r * 1.15, -r * 0.25], [r * 0.85, -r * 0.2]]); c.fill();
  },
  // A Bomb Bandit: a pink bandit carrying a large black bomb with a burning fuse.
  bomb(c, w, h) {
    const r = Math.min(w, h) * 0.45;
    ART.banditPink(c, w * 0.8, h * 0.8);
    c.beginPath(); c.arc(r * 0.42, r * 0.42, r * 0.52, 0, Math.PI * 2); c.fillStyle = "#16161a"; c.fill();
    c.lineWidth = Math.max(1, r * 0.06); c.strokeStyle = "#fff"; c.stroke();
    c.beginPath(); c.arc(r * 0.28, r * 0.28, r * 0.14, 0, Math.PI * 2); c.fillStyle = "rgba(255,255,255,0.35)"; c.fill();
    c.strokeStyle = "#f90"; c.lineWidth = Math.max(1.5, r * 0.1);
    c.beginPath(); c.moveTo(r * 0.7, r * 0.02); c.lineTo(r * 0.9, -r * 0.25); c.stroke();
    c.save(); c.translate(r * 0.92, -r * 0.3); starPath(c, r * 0.2, 0.45, 6); c.fillStyle = "#ffd21f"; c.fill(); c.restore();
  },
  hostage(c, w, h, v) {
    const r = Math.min(w, h) * 0.45;
    c.beginPath(); c.arc(0, -r * 0.45, r * 0.38, 0, Math.PI * 2); c.fillStyle = "#f1c9a0"; c.fill(); outline(c, 1.5);
    roundRect(c, -r * 0.55, -r * 0.05, r * 1.1, r * 1.0, r * 0.2); c.fillStyle = "#e8e2d0"; c.fill(); outline(c, 1.5);
    c.strokeStyle = "#8b5a2b"; c.lineWidth = Math.max(1, r * 0.1);
    for (const ry of [0.2, 0.55]) { c.beginPath(); c.moveTo(-r * 0.6, r * ry); c.lineTo(r * 0.6, r * ry); c.stroke(); }
    // The state: rescued wears a green ring, hit a red cross, bitten a purple ring with the bite's two marks.
    c.lineWidth = Math.max(1.5, r * 0.14);
    if (v[0] === "rescued") { c.strokeStyle = "#2fa84f"; c.beginPath(); c.arc(0, 0, r * 1.05, 0, Math.PI * 2); c.stroke(); }
    if (v[0] === "hit") { c.strokeStyle = "#e21b1b"; c.beginPath(); c.moveTo(-r, -r); c.lineTo(r, r); c.moveTo(r, -r); c.lineTo(-r, r); c.stroke(); }
    if (v[0] === "bitten") {
      c.lineWidth = Math.max(2.5, r * 0.2); c.strokeStyle = "#b44cff";
      c.beginPath(); c.arc(0, 0, r * 1.08, 0, Math.PI * 2); c.stroke();
      c.fillStyle = "#b44cff";
      for (const side of [-1, 1]) { c.beginPath(); c.arc(side * r * 0.22, r * 0.3, r * 0.13, 0, Math.PI * 2); c.fill(); }
    }
  },
  // The desert levels' spider: a dark body with eight legs, edged in light so that it shows over the dark pieces.
  spider(c, w, h) {
    const r = Math.min(w, h) * 0.3;
    for (const [colour, width] of [["#f3e6c4", r * 0.34], ["#2b2b2b", r * 0.14]]) {
      c.strokeStyle = colour; c.lineWidth = Math.max(1, width);
      for (const side of [-1, 1]) {
        for (const a of [-0.6, -0.2, 0.2, 0.6]) {
          c.beginPath(); c.moveTo(0, 0); c.lineTo(side * r * 1.5, a * r * 2); c.stroke();
        }
      }
    }
    c.beginPath(); c.arc(0, 0, r * 0.75, 0, Math.PI * 2); c.fillStyle = "#3a2a2a"; c.fill();
    c.lineWidth = Math.max(2, r * 0.16); c.strokeStyle = "#f3e6c4"; c.stroke();
    c.fillStyle = "#e21b1b";
    for (const side of [-1, 1]) { c.beginPath(); c.arc(side * r * 0.25, -r * 0.35, r * 0.12, 0, Math.PI * 2); c.fill(); }
  },
  cloud(c, w, h) {
    c.fillStyle = "rgba(235, 240, 248, 0.85)";
    for (const [x, y, rr] of [[-0.25, 0.05, 0.28], [0.05, -0.1, 0.34], [0.3, 0.08, 0.26], [0, 0.15, 0.3]]) {
      c.beginPath(); c.arc(x * w, y * h, rr * Math.min(w, h), 0, Math.PI * 2); c.fill();
    }
  },
  // One of the hidden painting's three parts: a slice of a sunset over the hills, left to right.
  painting(c, w, h, v) {
    const part = Math.max(0, Math.min(2, (parseInt(v, 10) || 1) - 1));
    const sky = c.createLinearGradient(0, -h / 2, 0, h / 2);
    sky.addColorStop(0, "#f6a04d"); sky.addColorStop(0.6, "#f7d08a"); sky.addColorStop(1, "#5b8c3a");
    c.fillStyle = sky; c.fillRect(-w / 2, -h / 2, w, h);
    c.beginPath(); c.moveTo(-w / 2, h / 2);
    for (let i = 0; i <= 8; i++) {
      const t = (part + i / 8) / 3;
      c.lineTo(-w / 2 + (w * i) / 8, h * (0.15 - 0.2 * Math.sin(t * Math.PI * 2)));
    }
    c.lineTo(w / 2, h / 2); c.closePath(); c.fillStyle = "#3f6b2a"; c.fill();
    if (part === 1) { c.beginPath(); c.arc(0, -h * 0.15, Math.min(w, h) * 0.18, 0, Math.PI * 2); c.fillStyle = "#fff3b0"; c.fill(); }
    c.strokeStyle = "#6b4a1f"; c.lineWidth = Math.max(1, Math.min(w, h) * 0.06); c.strokeRect(-w / 2, -h / 2, w, h);
  },
  ghost(c, w, h) {
    const r = Math.min(w, h) * 0.45;
    c.beginPath();
    c.arc(0, -r * 0.15, r * 0.85, Math.PI, 0);
    for (let i = 0; i <= 4; i++) c.lineTo(r * 0.85 - i * r * 0.425, i % 2 ? r * 0.7 : r * 0.95);
    c.closePath();
    c.fillStyle = "#e6ecf5"; c.fill(); outline(c, 1.5);
    c.fillStyle = "#223";
    for (const ex of [-0.3, 0.3]) { c.beginPath(); c.arc(ex * r, -r * 0.2, r * 0.12, 0, Math.PI * 2); c.fill(); }
  },
  chameleon(c, w, h) {
    const r = Math.min(w, h) * 0.45, cols = ["#3a3a40", "#d8322e", "#2fa84f", "#f07ac0"];
    cols.forEach((col, i) => { c.beginPath(); c.moveTo(0, 0); c.arc(0, 0, r, i * Math.PI / 2, (i + 1) * Math.PI / 2); c.fillStyle = col; c.fill(); });
    c.beginPath(); c.arc(0, 0, r, 0, Math.PI * 2); outline(c, Math.max(1, r * 0.08));
    c.beginPath(); c.arc(0, 0, r * 0.35, 0, Math.PI * 2); c.fillStyle = "#fff"; c.fill();
  },
  spark: burst(["#ffd21f", "#fff6b0"], 6, 0.5),
  superSpark: burst(["#ff8c1a", "#ffd21f", "#fff"], 8, 0.45),
  ultra(c, w, h) {
    const r = Math.min(w, h) * 0.45;
    burst(["#7b3fe4"], 12, 0.7)(c, w, h);
    c.beginPath(); c.arc(0, 0, r * 0.5, 0, Math.PI * 2); c.fillStyle = "#fff"; c.fill();
    c.beginPath(); c.arc(0, 0, r * 0.3, 0, Math.PI * 2); c.fillStyle = "#7b3fe4"; c.fill();
  },
  superUltra(c, w, h) {
    burst(["#e21b5a", "#7b3fe4", "#ffd21f"], 12, 0.6)(c, w, h);
  },
  comboBonus(c, w, h, v, p) {
    const name = p.sprite || "";
    burst(["#1fb5c9", "#e6fbff"], 5, 0.5)(c, w, h);
    const r = Math.min(w, h) * 0.45;
    c.font = `bold ${r * 0.5}px sans-serif`; c.textAlign = "center"; c.textBaseline = "middle"; c.fillStyle = "#134";
    c.fillText(name.replace(/^bonus_/i, ""), 0, 0);
  },
  star(c, w, h) { starPath(c, Math.min(w, h) * 0.47, 0.45, 5); c.fillStyle = "#f5c518"; c.fill(); outline(c, 2); },
  starEmpty(c, w, h) {
    starPath(c, Math.min(w, h) * 0.47, 0.45, 5);
    c.fillStyle = "rgba(255,255,255,0.15)"; c.fill();
    c.lineWidth = 2; c.strokeStyle = "#c9c9c9"; c.stroke();
  },
  tick(c, w, h) { tickMark(c, w, h, "#2fd15a"); },
  tickHidden(c, w, h) {
    const r = Math.min(w, h) * 0.4;
    c.beginPath(); c.arc(0, 0, r, 0, Math.PI * 2); c.fillStyle = "rgba(120,120,130,0.5)"; c.fill();
    c.font = `bold ${r * 1.3}px sans-serif`; c.textAlign = "center"; c.textBaseline = "middle"; c.fillStyle = "#ddd";
    c.fillText("?", 0, r * 0.05);
  },
  background(c, w, h) {
    const g = c.createLinearGradient(0, -h / 2, 0, h / 2);
    g.addColorStop(0, "#2b3a55"); g.addColorStop(1, "#161c28");
    c.fillStyle = g; c.fillRect(-w / 2, -h / 2, w, h);
  },
  // An ammo case with as many cartridges as its name says (red: none left, white: the menu's light set).
  ammoCase(c, w, h, [count, set]) {
    const s = Math.min(w, h) * 0.9, n = Math.min(5, Number(count || 0)), name = set || "";
    roundRect(c, -s / 2, -s / 2, s, s, s * 0.12);
    c.fillStyle = /red/i.test(name) ? "#7a2420" : /white/i.test(name) ? "#8a7a5a" : "#6b5a3a"; c.fill(); outline(c, 1.5);
    const cw = s / 7;
    for (let i = 0; i < 5; i++) {
      roundRect(c, -s / 2 + cw * (0.6 + i * 1.2), -s * 0.32, cw * 0.8, s * 0.64, cw * 0.35);
      c.fillStyle = i < n ? "#e8b43a" : "rgba(0,0,0,0.35)"; c.fill();
    }
  },
  cartridge(c, w, h, v, p) {
    const name = p.sprite || "";
    const cw = Math.min(w, h * 0.5) * 0.8, ch = Math.min(h, w * 2) * 0.9;
    roundRect(c, -cw / 2, -ch / 2, cw, ch, cw * 0.45);
    c.fillStyle = /red/i.test(name) ? "#d8322e" : "#e8b43a"; c.fill(); outline(c, 1.5);
  },
  // The daily wheel: twelve slots, the first at the top under the pointer.
  // A slot that holds no prize shows a struck-out ring where its prize would stand.
  wheel(c, w, h, [empty]) {
    const r = Math.min(w, h) * 0.48, cols = ["#d8322e", "#f5c518", "#2fa84f", "#2d62e0"];
    const none = new Set((empty || "").split(".").filter(Boolean).map(Number));
    for (let i = 0; i < 12; i++) {
      const a0 = -Math.PI / 2 - Math.PI / 12 + i * Math.PI / 6;
      c.beginPath(); c.moveTo(0, 0); c.arc(0, 0, r, a0, a0 + Math.PI / 6); c.closePath();
      c.fillStyle = cols[i % 4]; c.fill();
      if (!none.has(i)) continue;
      const a = a0 + Math.PI / 12, d = r * 0.74, m = r * 0.1;
      c.save(); c.translate(Math.cos(a) * d, Math.sin(a) * d);
      c.beginPath(); c.arc(0, 0, m, 0, Math.PI * 2); c.lineWidth = Math.max(2, m * 0.3); c.strokeStyle = "rgba(255,255,255,0.85)"; c.stroke();
      c.beginPath(); c.moveTo(-m * 0.7, m * 0.7); c.lineTo(m * 0.7, -m * 0.7); c.stroke();
      c.restore();
    }
    c.beginPath(); c.arc(0, 0, r, 0, Math.PI * 2); outline(c, 3);
    c.beginPath(); c.arc(0, 0, r * 0.12, 0, Math.PI * 2); c.fillStyle = "#fff"; c.fill(); outline(c, 2);
  },
  pointer(c, w, h) {
    polygon(c, [[-w * 0.45, -h * 0.45], [w * 0.45, -h * 0.45], [0, h * 0.5]]);
    c.fillStyle = "#f4f4f4"; c.fill(); outline(c, 2);
  },
  frameLocked(c, w, h) {
    roundRect(c, -w / 2, -h / 2, w, h, Math.min(w, h) * 0.06);
    c.fillStyle = "#3a3f4a"; c.fill(); outline(c, 2);
    const r = Math.min(w, h) * 0.16;
    c.lineWidth = r * 0.3; c.strokeStyle = "#c9ccd3";
    c.beginPath(); c.arc(0, -r * 0.4, r * 0.6, Math.PI, 0); c.stroke();
    roundRect(c, -r * 0.9, -r * 0.4, r * 1.8, r * 1.4, r * 0.2); c.fillStyle = "#c9ccd3"; c.fill();
  },
  frameOpen(c, w, h) {
    roundRect(c, -w / 2, -h / 2, w, h, Math.min(w, h) * 0.06);
    c.fillStyle = "#2f6fd6"; c.fill(); c.lineWidth = 3; c.strokeStyle = "#f5c518"; c.stroke();
  },
  // A goal not met yet: an empty box where its tick will stand.
  tickNotYet(c, w, h) {
    const r = Math.min(w, h) * 0.36;
    roundRect(c, -r, -r, 2 * r, 2 * r, r * 0.25);
    c.lineWidth = Math.max(1.5, r * 0.22); c.strokeStyle = "rgba(225,228,235,0.9)"; c.stroke();
  },
  lampGreen(c, w, h) { lamp(c, w, h, "#36e05a"); },
  lampRed(c, w, h) { lamp(c, w, h, "#e0362f"); },
  // A button's plate, in its image's colour if the game gave it one.
  button(c, w, h, v, p) {
    roundRect(c, -w / 2, -h / 2, w, h, Math.min(h / 3, 14));
    c.fillStyle = !isWhite(p.color) ? rgba(p.color, 1) : "#2f6fd6"; c.fill();
    c.lineWidth = 2; c.strokeStyle = "#cfe0ff"; c.stroke();
  },
  levelButton(c, w, h) {
    const r = Math.min(w, h) * 0.48;
    c.beginPath(); c.arc(0, 0, r, 0, Math.PI * 2);
    c.fillStyle = "#e0902a"; c.fill(); c.lineWidth = 3; c.strokeStyle = "#fff2c4"; c.stroke();
  },
  // A plate in the colour the game gave it (panels, veils).
  plate(c, w, h, v, p) {
    roundRect(c, -w / 2, -h / 2, w, h, Math.min(w, h, 40) * 0.3);
    c.fillStyle = rgba(p.color, 1); c.fill();
  },
  path(c, w, h, [state]) {
    c.setLineDash([Math.max(3, h * 0.15), Math.max(3, h * 0.12)]);
    c.lineWidth = Math.max(3, h * 0.12); c.lineCap = "round";
    c.strokeStyle = state === "opening" ? "#ffe27a" : "rgba(240,230,200,0.55)";
    c.beginPath(); c.moveTo(-w / 2, 0); c.lineTo(w / 2, 0); c.stroke(); c.setLineDash([]);
  },
  medal(c, w, h) {
    const r = Math.min(w, h) * 0.4;
    polygon(c, [[-r * 0.5, -r * 1.2], [0, -r * 0.2], [r * 0.5, -r * 1.2]]); c.fillStyle = "#2d62e0"; c.fill();
    c.beginPath(); c.arc(0, r * 0.2, r * 0.8, 0, Math.PI * 2); c.fillStyle = "#f5c518"; c.fill(); outline(c, 1.5);
    starPath(c, r * 0.5, 0.45, 5); c.fillStyle = "#fff6b0"; c.fill();
  },
  coin(c, w, h) {
    const r = Math.min(w, h) * 0.42;
    c.beginPath(); c.arc(0, 0, r, 0, Math.PI * 2); c.fillStyle = "#f5c518"; c.fill(); outline(c, 2);
    c.beginPath(); c.arc(0, 0, r * 0.65, 0, Math.PI * 2); c.lineWidth = Math.max(1, r * 0.12); c.strokeStyle = "#c9961a"; c.stroke();
  },
  coinPack(c, w, h) { ART.button(c, w, h, [], { color: [0.85, 0.6, 0.1, 1] }); },
  // A booster of the inventory: a dark plate with a spark in its corner (its name is its label).
  booster(c, w, h) {
    ART.button(c, w, h, [], { color: [0.25, 0.3, 0.45, 1] });
    const s = Math.min(w, h) * 0.35;
    c.save(); c.translate(w / 2 - s * 0.55, -h / 2 + s * 0.55); ART.spark(c, s, s); c.restore();
  },
  // A wheel prize: a coin, or a booster's spark.
  // A prize (a wedge's, a won one, a case's content) is drawn as the thing its name says.
  prize(c, w, h, v, p) {
    const name = (p.label || "").toLowerCase();
    if (/coin/.test(name)) ART.coin(c, w, h);
    else if (/case/.test(name)) ART.ammoCase(c, w, h, ["3"]);
    else if (/\u2014/.test(name)) { c.beginPath(); c.arc(0, 0, Math.min(w, h) * 0.3, 0, Math.PI * 2); c.fillStyle = "rgba(255,255,255,0.3)"; c.fill(); }
    else if (/super spark/.test(name)) ART.superSpark(c, w, h);
    else if (/ultra/.test(name)) ART.ultra(c, w, h);
    else if (/back move/.test(name)) ART.backMove(c, w, h);
    else if (/free move/.test(name)) ART.freeMove(c, w, h);
    else if (/storm/.test(name)) ART.stormWeapon(c, w, h, v, {});
    else ART.spark(c, w, h);
  },
  gift(c, w, h) {
    const s = Math.min(w, h) * 0.8;
    roundRect(c, -s / 2, -s / 3, s, s * 0.8, s * 0.08); c.fillStyle = "#d8322e"; c.fill(); outline(c, 1.5);
    c.fillStyle = "#f5c518"; c.fillRect(-s * 0.08, -s / 3, s * 0.16, s * 0.8); c.fillRect(-s / 2, 0, s, s * 0.14);
  },
  halo(c, w, h) {
    const r = Math.min(w, h) / 2, g = c.createRadialGradient(0, 0, r * 0.1, 0, 0, r);
    g.addColorStop(0, "rgba(255,240,170,0.8)"); g.addColorStop(1, "rgba(255,240,170,0)");
    c.fillStyle = g; c.beginPath(); c.arc(0, 0, r, 0, Math.PI * 2); c.fill();
  },
  // The social network's stand-in: a generic sign of people linked (three dots joined), no real network's mark.
  social(c, w, h) {
    const s = Math.min(w, h) * 0.8;
    roundRect(c, -s / 2, -s / 2, s, s, s * 0.2); c.fillStyle = "#3f8f7a"; c.fill();
    const dots = [[-s * 0.22, 0], [s * 0.2, -s * 0.2], [s * 0.2, s * 0.2]];
    c.strokeStyle = "#fff"; c.lineWidth = Math.max(1, s * 0.07);
    c.beginPath(); c.moveTo(...dots[1]); c.lineTo(...dots[0]); c.lineTo(...dots[2]); c.stroke();
    c.fillStyle = "#fff";
    for (const [dx, dy] of dots) { c.beginPath(); c.arc(dx, dy, s * 0.11, 0, Math.PI * 2); c.fill(); }
  },
  // A count's icon is drawn above its text (drawCaption), not in its box.
  icon() {},
  // The special moves and the storm weapon: an arrow turning back, an arrow free to go, a bolt.
  backMove(c, w, h) { moveArrow(c, w, h, -1, "#e0902a"); },
  freeMove(c, w, h) { moveArrow(c, w, h, 1, "#2fa84f"); },
  // The storm weapon's button: a plate with the bolt at its left end, its label right of the bolt (drawText); live it
  // glows amber, off it is grey with a grey bolt (drawArt greys it further).
  stormWeapon(c, w, h, v, p) {
    const live = p.interactable !== false;
    if (p.text) {
      roundRect(c, -w / 2, -h / 2, w, h, Math.min(h / 3, 14));
      c.fillStyle = live ? "#b5521b" : "#4a4d55"; c.fill();
      c.lineWidth = 2; c.strokeStyle = live ? "#ffd21f" : "#8a8d95"; c.stroke();
    }
    const s = p.text ? Math.min(h * 0.8, w * 0.3) : Math.min(w, h) * 0.9, x = p.text ? -w / 2 + s / 2 + 4 : 0;
    c.save(); c.translate(x, 0);
    if (!p.text) { c.beginPath(); c.arc(0, 0, s / 2, 0, Math.PI * 2); c.fillStyle = "#2b3a55"; c.fill(); outline(c, 1.5); }
    polygon(c, [[s * 0.08, -s * 0.42], [-s * 0.22, s * 0.05], [-s * 0.02, s * 0.05], [-s * 0.1, s * 0.42], [s * 0.22, -s * 0.08], [s * 0.02, -s * 0.08]]);
    c.fillStyle = live ? "#ffd21f" : "#9a9da5"; c.fill();
    c.restore();
  },
  // The storm's meter: five segments, as many filled as the storm's level (0 to 5; past 5 all of them, red).
  meter(c, w, h, [level]) {
    const n = Number(level) || 0, gap = Math.max(1.5, w * 0.03), sw = (w - 6 * gap) / 5, sh = h * 0.7;
    roundRect(c, -w / 2, -h / 2, w, h, Math.min(w, h) * 0.25); c.fillStyle = "#3a2f22"; c.fill(); outline(c, 1.5);
    for (let i = 0; i < 5; i++) {
      roundRect(c, -w / 2 + gap + i * (sw + gap), -sh / 2, sw, sh, Math.min(sw, sh) * 0.25);
      c.fillStyle = i < n ? (n > 5 ? "#e0362f" : ["#f7d08a", "#f5b94a", "#f0912a", "#e66a1f", "#d8441a"][i]) : "rgba(255,255,255,0.12)";
      c.fill();
    }
  },
  // An effect that shows nothing of its own.
  still() {},
  // The talking character: a bandit's head, large, beside the lines it says.
  character(c, w, h) {
    const s = Math.max(Math.min(w, h), 60);
    ART.banditRed(c, s, s);
    c.beginPath(); c.ellipse(0, s * 0.2, s * 0.16, s * 0.05, 0, 0, Math.PI * 2); c.fillStyle = "#3a1010"; c.fill();
  },
  // Its mouth frames: from closed (1) to wide open (4).
  mouth(c, w, h, [frame]) {
    const s = Math.max(Math.min(w, h), 30), open = (Number(frame) || 1) / 4;
    c.beginPath(); c.ellipse(0, 0, s * 0.3, Math.max(1, s * 0.22 * open), 0, 0, Math.PI * 2);
    c.fillStyle = "#3a1010"; c.fill(); outline(c, 1.5);
  },
};

// A round arrow turning one way (-1: back, counter-clockwise; 1: on, clockwise).
function moveArrow(c, w, h, way, col) {
  const r = Math.min(w, h) * 0.42;
  c.beginPath(); c.arc(0, 0, r, 0, Math.PI * 2); c.fillStyle = col; c.fill(); outline(c, 1.5);
  const a0 = -Math.PI * 0.8, a1 = Math.PI * 0.5, rr = r * 0.55;
  c.beginPath(); c.arc(0, 0, rr, a0, a1, way < 0); c.lineWidth = Math.max(2, r * 0.18); c.strokeStyle = "#fff"; c.stroke();
  // The arc ends at the bottom, going left when it turns clockwise and right the other way: the head points on.
  const ex = Math.cos(a1) * rr, ey = Math.sin(a1) * rr;
  polygon(c, [[ex, ey - r * 0.22], [ex, ey + r * 0.22], [ex - way * r * 0.3, ey]]); c.fillStyle = "#fff"; c.fill();
}

function tickMark(c, w, h, col) {
  const r = Math.min(w, h) * 0.4;
  c.beginPath(); c.moveTo(-r, 0); c.lineTo(-r * 0.3, r * 0.7); c.lineTo(r, -r * 0.7);
  c.lineWidth = Math.max(2, r * 0.3); c.lineCap = "round"; c.strokeStyle = col; c.stroke();
}

function lamp(c, w, h, col) {
  const r = Math.min(w, h) * 0.42;
  c.beginPath(); c.arc(0, 0, r, 0, Math.PI * 2);
  c.fillStyle = col; c.shadowColor = col; c.shadowBlur = r; c.fill(); c.shadowBlur = 0;
  outline(c, Math.max(1, r * 0.1));
}

// ---- presses, drags and the wheel -------------------------------------------------------------------------

function send(message) {
  if (!playsHere) return;
  if (socket && socket.readyState === WebSocket.OPEN) socket.send(JSON.stringify(message));
}

// A pointer position in game screen pixels (origin lower left), or null outside the game. On a head-up button the
// page moved into a band it is the point of that button where the game has it.
function gamePoint(event) {
  const box = canvas.getBoundingClientRect();
  const cx = event.clientX - box.left, cy = event.clientY - box.top;
  const x = cx / view.scale;
  let y = view.h + view.up - cy / view.scale;
  // The topmost of what the page drew there: a button it moved or grew is pressed where the game has it.
  const top = pressAreas.findLast(b => cx >= b.left && cx <= b.right && cy >= b.top && cy <= b.bottom);
  if (top?.at && top.moved) return { x: top.at[0], y: top.at[1], cssX: event.clientX, cssY: event.clientY };
  return x < 0 || y < 0 || x > view.w || y > view.h ? null : { x, y, cssX: event.clientX, cssY: event.clientY };
}

// Where a list can be dragged, a press goes when the pointer is lifted without having moved (so that starting a drag
// on a row's button does not press it); elsewhere it goes at once, as the finger lands.
const DRAG_START = 10;
let pointer = null;

canvas.addEventListener("pointerdown", (event) => {
  event.preventDefault();
  const at = gamePoint(event);
  if (!at) return;
  if (scene.sheet) { sheetPress(event); return; }
  pointer = { ...at, lastY: event.clientY, dragging: false, pressed: !scene.scrolls };
  if (pointer.pressed) send({ t: "press", x: at.x, y: at.y });
  canvas.setPointerCapture?.(event.pointerId);
});

canvas.addEventListener("pointermove", (event) => {
  if (!pointer || scene.sheet) return;
  if (!pointer.dragging && Math.hypot(event.clientX - pointer.cssX, event.clientY - pointer.cssY) < DRAG_START) return;
  pointer.dragging = true;
  const dy = (pointer.lastY - event.clientY) / view.scale;
  pointer.lastY = event.clientY;
  if (dy !== 0 && scene.scrolls) send({ t: "scroll", x: pointer.x, y: pointer.y, dy: Math.max(-view.h, Math.min(view.h, dy)) });
});

canvas.addEventListener("pointerup", () => {
  if (pointer && !pointer.dragging && !pointer.pressed) send({ t: "press", x: pointer.x, y: pointer.y });
  pointer = null;
});
canvas.addEventListener("pointercancel", () => { pointer = null; });

canvas.addEventListener("wheel", (event) => {
  event.preventDefault();
  const at = gamePoint(event);
  if (!at || scene.sheet || !scene.scrolls) return;
  const lines = event.deltaMode === 1 ? 40 : event.deltaMode === 2 ? view.h * view.scale : 1;
  const dy = event.deltaY * lines / view.scale;
  send({ t: "scroll", x: at.x, y: at.y, dy: Math.max(-view.h, Math.min(view.h, dy)) });
}, { passive: false });

// ---- the stand-ins' sheets: the store's confirmation and the placeholder video, drawn above the game ----------

let sheetButtons = [];

function sheetPress(event) {
  const box = canvas.getBoundingClientRect();
  const x = event.clientX - box.left, y = event.clientY - box.top;
  const hit = sheetButtons.find(b => x >= b.x && x <= b.x + b.w && y >= b.y && y <= b.y + b.h && b.enabled);
  if (hit) send({ t: "answer", id: JSON.parse(scene.sheet).id, ok: hit.ok });
}

function drawSheet() {
  sheetButtons = [];
  if (!scene.sheet) { window.kettlemoor.sheet = null; return; }
  const sheet = JSON.parse(scene.sheet);
  const W = view.cssW, H = view.cssH, unit = Math.max(44, W * 0.12);
  const button = (label, x, y, w, ok, enabled, fill) => {
    const b = { label, x, y, w, h: unit, ok, enabled };
    roundRect(ctx, x, y, w, unit, unit * 0.3);
    ctx.fillStyle = enabled ? fill : "#7b7f88"; ctx.fill();
    ctx.font = `bold ${Math.round(unit * 0.38)}px sans-serif`; ctx.textAlign = "center"; ctx.textBaseline = "middle";
    ctx.fillStyle = "#fff"; ctx.fillText(label, x + w / 2, y + unit / 2, w - 8);
    sheetButtons.push(b);
  };
  ctx.save();
  if (sheet.kind === "purchase") {
    ctx.fillStyle = "rgba(0,0,0,0.55)"; ctx.fillRect(0, 0, W, H);
    const top = H - unit * 5.2;
    roundRect(ctx, 0, top, W, H - top + unit, unit * 0.4); ctx.fillStyle = "#f6f6f8"; ctx.fill();
    ctx.textAlign = "center"; ctx.textBaseline = "middle"; ctx.fillStyle = "#666";
    ctx.font = `${Math.round(unit * 0.3)}px sans-serif`; ctx.fillText("Kettlemoor \u00b7 test store (no money is taken)", W / 2, top + unit * 0.6, W - 16);
    ctx.fillStyle = "#111"; ctx.font = `bold ${Math.round(unit * 0.5)}px sans-serif`; ctx.fillText(sheet.title, W / 2, top + unit * 1.5, W - 16);
    ctx.font = `${Math.round(unit * 0.45)}px sans-serif`; ctx.fillText(sheet.price, W / 2, top + unit * 2.3, W - 16);
    const bw = (W - unit * 1.5) / 2;
    button("Cancel", unit * 0.5, top + unit * 3.3, bw, false, true, "#8a8f99");
    button("Buy", unit + bw, top + unit * 3.3, bw, true, true, "#1f9d4f");
  } else {
    // A placeholder video: moving stripes under a countdown, a close button once it may close.
    ctx.fillStyle = "#000"; ctx.fillRect(0, 0, W, H);
    const t = performance.now() / 1000;
    for (let i = 0; i < 6; i++) {
      ctx.fillStyle = `hsl(${(t * 60 + i * 60) % 360}, 60%, 35%)`;
      ctx.fillRect(((t * 80 + i * W / 6) % (W + W / 6)) - W / 6, H * 0.3, W / 6 - 4, H * 0.4);
    }
    ctx.textAlign = "center"; ctx.textBaseline = "middle"; ctx.fillStyle = "#fff";
    ctx.font = `bold ${Math.round(unit * 0.45)}px sans-serif`;
    ctx.fillText(sheet.rewarded ? "Rewarded video (placeholder)" : "Advert (placeholder)", W / 2, H * 0.22, W - 16);
    ctx.font = `${Math.round(unit * 0.4)}px sans-serif`;
    ctx.fillText(sheet.left > 0 ? `Ends in ${sheet.left} s` : "Video ended", W / 2, H * 0.78, W - 16);
    if (sheet.left > 0 && sheet.rewarded) ctx.fillText("Closing now gives no reward", W / 2, H * 0.84, W - 16);
    if (sheet.left <= 0 || sheet.rewarded) button("\u2715 Close", W - unit * 3.2, unit * 0.4, unit * 2.8, false, true, "#444a55");
    requestDraw();
  }
  ctx.restore();
  window.kettlemoor.sheet = {
    id: sheet.id, kind: sheet.kind, title: sheet.title ?? null, price: sheet.price ?? null, left: sheet.left ?? null,
    buttons: sheetButtons.map(b => ({ label: b.label, x: view.left + b.x + b.w / 2, y: view.top + b.y + b.h / 2, w: b.w, h: b.h })),
  };
}

// ---- another tab: one game, one tab playing it ------------------------------------------------------------

// Every tab of this game on this address draws the same game. The tab opened (or chosen with "Play here") last
// plays it; the others say that it is being played in another tab, and which one, and take no press.
const tabs = "BroadcastChannel" in window ? new BroadcastChannel("kettlemoor:" + location.host) : null;
const thisTab = { id: Math.random().toString(36).slice(2), opened: new Date().toLocaleTimeString() };
const anotherTab = document.getElementById("another");
let playsHere = true;

function playHere() {
  playsHere = true;
  anotherTab.hidden = true;
  document.title = "Kettlemoor";
  window.kettlemoor.another = null;
  tabs?.postMessage({ t: "plays", id: thisTab.id, opened: thisTab.opened });
  sendVisibility();
}

// The page's visibility is the game's, as a phone tells an application: the playing tab hidden (another tab or
// another application in front) sends the game to the background, shown again brings it back.
function sendVisibility() {
  send({ t: document.hidden ? "hidden" : "shown" });
}

document.addEventListener("visibilitychange", sendVisibility);

if (tabs) {
  tabs.onmessage = ({ data }) => {
    if (data.t !== "plays" || data.id === thisTab.id) return;
    playsHere = false;
    pointer = null;
    if (document.activeElement === fieldInput) fieldInput.blur();
    document.getElementById("anotherWhich").textContent = `It is played in the tab opened at ${data.opened}; this one was opened at ${thisTab.opened}.`;
    anotherTab.hidden = false;
    document.title = "Kettlemoor (played in another tab)";
    window.kettlemoor.another = { opened: data.opened };
  };
  document.getElementById("playHere").addEventListener("click", playHere);
}

// How many frames a second the page draws the scene, drawing it on every frame for the given seconds (the browser
// tests' measure of a talk's drawing cost).
window.kettlemoor.measureFps = (seconds) => new Promise((done) => {
  let frames = 0;
  const start = performance.now();
  const step = (now) => {
    draw();
    frames++;
    if (now - start < seconds * 1000) requestAnimationFrame(step);
    else done(frames / ((now - start) / 1000));
  };
  requestAnimationFrame(step);
});

// The page's drawing cost per frame the browser shows, over the given seconds (the browser tests compare one
// screen's with another's, measured in one run): the time spent drawing, the canvas's work included (read back
// once a frame that painted, so that none of it is left for later), divided by the frames shown; with how many of
// them painted and how many painted the whole screen; and how many of the board's pieces had their picture scaled to
// another size as it was copied (each such copy is many times dearer than a copy pixel for pixel).
let drawClock = null;   // { ms, paints, whole, resampled } while a measure runs
let paints = 0, wholePaints = 0;

function timedDraw() {
  if (!drawClock) { draw(); return; }
  const start = performance.now(), before = paints, whole = wholePaints;
  draw();
  if (paints === before) { drawClock.ms += performance.now() - start; return; }
  screenCtx.getImageData(0, 0, 1, 1);
  sparkCtx.getImageData(0, 0, 1, 1);
  drawClock.ms += performance.now() - start;
  drawClock.paints++;
  drawClock.whole += wholePaints - whole;
}

window.kettlemoor.measureDraw = (seconds) => new Promise((done) => {
  drawClock = { ms: 0, paints: 0, whole: 0, resampled: 0 };
  let frames = 0;
  const start = performance.now();
  const step = (now) => {
    frames++;
    if (now - start < seconds * 1000) { requestAnimationFrame(step); return; }
    const clock = drawClock;
    drawClock = null;
    done({ frames, ms: clock.ms, perFrame: clock.ms / frames, paints: clock.paints, whole: clock.whole, resampled: clock.resampled, fps: frames / ((now - start) / 1000) });
  };
  requestAnimationFrame(step);
});

// Draws the whole screen again at once, as after a change of window size (the browser tests compare what a frame
// drawn in parts shows with it); not while a change of the game waits for its frame (false), which would show another
// moment than the screen shows now.
window.kettlemoor.drawWhole = () => {
  if (changed.size > 0) return false;
  redrawAll = true;
  draw();
  return true;
};

// A picture as the page draws it for the given art ("meter:3") at the given CSS size, as a PNG data address (the
// browser tests tell pictures apart with it).
window.kettlemoor.picture = (art, w, h, props = {}) => {
  const [kind, ...variant] = art.split(":"), surface = Object.assign(document.createElement("canvas"), { width: w, height: h });
  const c = surface.getContext("2d");
  c.translate(w / 2, h / 2);
  ART[kind](c, w, h, variant, { art, ...props });
  return surface.toDataURL("image/png");
};

// Where a press at a point of the window (CSS pixels) reaches the game, in game pixels, or null outside it, and
// whether a picture drawn there hides what lies below it (the browser tests check with it that every button a player
// sees is pressed where it is drawn).
window.kettlemoor.pressPoint = (x, y) => {
  const at = gamePoint({ clientX: x, clientY: y }), box = canvas.getBoundingClientRect(), cx = x - box.left, cy = y - box.top;
  const top = pressAreas.findLast(b => cx >= b.left && cx <= b.right && cy >= b.top && cy <= b.bottom);
  return at && { x: at.x, y: at.y, covered: !!top && !top.at };
};

window.addEventListener("resize", requestDraw);
playHere();
connect();
requestDraw();
