// The layout: the game's screen scaled to the window, the head-up bands above and below a level's board and the
// head-up rows placed in them, and the screen's buttons grown to a finger's size and kept apart.
//# allFunctionsCalledOnLoad
// (Compiled whole as the page loads: a new screen's first drawing runs most of it, and compiled it then.)
import { artOf } from "./art.js";
import { objects, requestDraw, scene, setAway } from "./stream.js";
import { canvas, fitLayer, overVeil, setView, view } from "./surface.js";
import { MIN_TEXT, TEXT_MARGIN, captionLines, textLines, textPx } from "./text.js";

// The game's portrait screen scaled to the window.
export { view };
export { MIN_TEXT, textPx };

// What the modules above are told: the canvas placed anew (the spark layer follows it), pieces still settling
// (everything is drawn again once they rest).
const told = { placed: () => {}, settling: () => {} };
export function onLayout(hooks) { Object.assign(told, hooks); }

// On a level the head-up row stands clear of the board's cells: the page adds a band above and below the game's
// screen (game pixels) and moves the head-up objects of the upper half into the upper band and those of the lower
// half into the lower one. The bands only grow while a scene is shown in one window size, so the board never jumps
// back and forth; the world and every other object stay where the game puts them.
let bands = { key: "", up: 0, down: 0, fitted: false };

// The narrowest the game's screen is drawn (CSS pixels) for its head-up rows and labels to read at the smallest
// readable text size; the window it takes is as tall as the screen's shape needs.
const LEAST_WIDTH = 270;

// Where the window cannot show the game's screen that wide, the page says so over the game and keeps the game in the
// background until it can: a phone on its side is asked to turn upright, any other window to grow to the size given.
const noticeBox = document.getElementById("notice");
const coarse = window.matchMedia ? window.matchMedia("(pointer: coarse)") : null;
let shownNotice = "";

function windowNotice(w, h) {
  const needW = LEAST_WIDTH, needH = Math.ceil(LEAST_WIDTH * h / w), W = window.innerWidth, H = window.innerHeight;
  let notice = null;
  if (W >= needW && H >= needH) notice = null;
  else if (coarse?.matches && W > H && H >= needW && W >= needH)
    notice = { kind: "upright", text: "Turn your phone upright to play.", width: H, height: W };
  else notice = { kind: "small", text: `This window is too small to show the game readably: make it at least ${needW} x ${needH} pixels.`, width: needW, height: needH };
  window.kettlemoor.notice = notice;
  const key = notice ? notice.text : "";
  if (key === shownNotice) return notice;
  shownNotice = key;
  noticeBox.textContent = key;
  noticeBox.hidden = !notice;
  setAway(!!notice);
  return notice;
}

export function layout() {
  const [w, h] = scene.screen || [1080, 1920];
  windowNotice(w, h);
  const key = `${scene.name}|${window.innerWidth}x${window.innerHeight}`;
  if (bands.key !== key) bands = { key, up: 0, down: 0, fitted: false };
  const stageH = h + bands.up + bands.down;
  const scale = Math.min(window.innerWidth / w, window.innerHeight / stageH);
  // The screen fills the window's width or its height, to the pixel (a scale times the size it came from may fall a
  // hair short of it).
  const widthBound = scale === window.innerWidth / w;
  const cssW = widthBound ? window.innerWidth : Math.floor(w * scale), cssH = widthBound ? Math.floor(stageH * scale) : window.innerHeight;
  const left = Math.floor((window.innerWidth - cssW) / 2), top = Math.floor((window.innerHeight - cssH) / 2);
  const ratio = window.devicePixelRatio || 1;
  // The canvas keeps one store, of the window's size, while the window keeps it: its box (the screen) shows the part
  // from its corner, pixel for pixel (the box fills the store's width or its height, below). Every screen takes another
  // box (a level's bands grow its screen down the window, or narrow it where it is bound by the window's height), and
  // a new store of a phone's pixels cost a level's first drawing 10-20 ms. Whatever reads the canvas finds the screen's
  // pixels at its rows' start, the window's pixel ratio apart.
  const storeW = Math.round(window.innerWidth * ratio), storeH = Math.round(window.innerHeight * ratio);
  if (canvas.width !== storeW || canvas.height !== storeH) {
    canvas.width = storeW;
    canvas.height = storeH;
  }
  // Cropped only where the store reaches past the box: a store of the box's own size is shown as it always was.
  const fit = storeW > Math.round(cssW * ratio) || storeH > Math.round(cssH * ratio) ? "cover" : "";
  if (canvas.style.objectFit !== fit) canvas.style.objectFit = fit;
  canvas.style.width = cssW + "px";
  canvas.style.height = cssH + "px";
  canvas.style.left = left + "px";
  canvas.style.top = top + "px";
  fitLayer(overVeil);
  told.placed();
  setView({ scale, left, top, w, h, ratio, up: bands.up, down: bands.down, cssW, cssH });
}

// Game screen pixels (origin lower left) to canvas CSS pixels (origin upper left).
export const toCss = (x, y) => [x * view.scale, (view.h + view.up - y) * view.scale];

// How far the page moves a head-up object (game pixels, upwards positive): a falling one as the band it fell from.
export const hudShift = (p, y) => p.layer !== "hud" ? 0 : (fellFrom.get(p) ?? y) > view.h / 2 ? view.up : -view.down;

// A head-up picture the game lets fall (`falls`: a lost life's cartridge) is no longer one of the rows: they are laid
// out as they stood before it fell, it in its place (after it has left the screen too), so that nothing else moves;
// it is drawn going down from there, moved as its row moved it, shifted as its band, as far as the game moves it.
const fellFrom = new WeakMap();   // an object's properties -> the height (game pixels) it fell from
const restedAt = new WeakMap();   // an object's properties -> the height it last stood at before it fell
let fallen = { of: null, places: new Map() };   // the scene's objects -> id -> where the rows have it

export function asLaidOut(all) {
  if (fallen.of !== objects) fallen = { of: objects, places: new Map() };
  const rows = all.map(o => {
    const p = o.p;
    if (!p.falls || p.layer !== "hud") { fellFrom.delete(p); restedAt.set(p, p.y); fallen.places.delete(o.id); return o; }
    // The frame that first tells of the fall may already have it some way down (frames in between are not drawn):
    // it fell from where it stood before.
    if (!fellFrom.has(p)) fellFrom.set(p, restedAt.get(p) ?? p.y);
    const laid = { id: o.id, p: { ...p, y: fellFrom.get(p) } };
    fallen.places.set(o.id, laid);
    return laid;
  });
  for (const [id, laid] of fallen.places) if (!objects.has(id)) rows.push(laid);
  return rows;
}

// The board's cells a piece rests on, for the bands: a piece counts once it has kept its place a moment (a falling
// or refilled piece passes through the head-up rows).
const resting = new Map();   // id -> { at: "x,y", since: ms }
const REST_MS = 150;

// now: the moment the drawing shows (ms, the page's clock).
export function fitBands(all, now) {
  if (!scene.camera) return;
  const ppu = pixelsPerUnit();
  let cellTop = -Infinity, cellBottom = Infinity, settling = false;
  // Where the board's pieces reach once they all rest in their cells, as the game knows it from the level's first
  // frame: the bands are laid out around the board at once, not grown again (the whole screen scaled anew) as each
  // row of falling pieces comes to rest, nor for a piece held a moment above the board on its way in. Only where
  // the game does not say is it found from the pieces that have kept their places.
  const known = scene.cells;
  if (known) [cellBottom, cellTop] = known.map(y => worldToScreen(0, y)[1]);
  // The head-up rows as a scene's first drawing shows them stand where its first frame placed them: they count at
  // once, and the screen is laid out for them from the start, not scaled anew a moment later.
  const first = !bands.fitted;
  bands.fitted = true;
  const rests = (id, p) => {
    const at = p.x + "," + p.y, seen = resting.get(id);
    if (!seen && first && p.layer === "hud") { resting.set(id, { at, since: now - REST_MS }); return true; }
    if (!seen || seen.at !== at) { resting.set(id, { at, since: now }); settling = true; return false; }
    if (now - seen.since < REST_MS) { settling = true; return false; }
    return true;
  };
  for (const { id, p } of all) {
    if (known || p.layer !== "cell" || (p.color && p.color[3] < 0.05) || !rests(id, p)) continue;
    const [, sy] = worldToScreen(p.x, p.y), half = p.h * Math.abs(p.sy) * ppu / 2;
    if (sy + half < 0 || sy - half > view.h) continue;
    cellTop = Math.max(cellTop, sy + half);
    cellBottom = Math.min(cellBottom, sy - half);
  }
  const laidOut = new Set(all.map(o => o.id));
  for (const id of resting.keys()) if (!laidOut.has(id)) resting.delete(id);
  if (settling) { told.settling(); setTimeout(requestDraw, REST_MS); }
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
export let hudAside = new Map();   // id -> { dx, dy, room }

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
export function hudInk(o, m) {
  const p = o.p, s = view.scale, room = m?.room ?? view.w * s - 12;
  const [x0, y0] = toCss(p.x, p.y + hudShift(p, p.y));
  const x = x0 + (m?.dx || 0), y = y0 + (m?.dy || 0);
  let w = p.w * Math.abs(p.sx) * s, h = p.h * Math.abs(p.sy) * s;
  if (p.button) { w = Math.max(w, minButton()); h = Math.max(h, minButton()); }
  else if (p.text) {
    const px = textPx(p), aligned = p.align === "left" || p.align === "right";
    // As drawText draws it: a text aligned to one side wraps within its own box unless it was given room, and a
    // text that would run past the screen's edge is moved in.
    const within = !m?.room && aligned && w > 40 ? Math.min(room, w) : room;
    const { lines, width } = textLines(p.text, px, within);
    const box = w;
    w = Math.min(within, width);
    h = lines.length * px * 1.15;
    let left = x + (p.align === "left" ? -box / 2 : p.align === "right" ? box / 2 - w : -w / 2);
    if (left < TEXT_MARGIN) left = TEXT_MARGIN;
    else if (left + w > view.w * s - TEXT_MARGIN) left = view.w * s - TEXT_MARGIN - w;
    return [left, y - h / 2, left + w, y + h / 2];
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

export function placeHud(all) {
  hudAside = new Map();
  const s = view.scale, wide = view.w * s - 12;
  const hud = all.filter(o => o.p.layer === "hud" && o.p.ui && !o.p.rot && !(o.p.color && o.p.color[3] < 0.05) && !(o.p.text && o.p.tcolor && o.p.tcolor[3] < 0.05)
    && (o.p.art || o.p.text || o.p.label));
  const halfWidth = (p, room) => {
    if (!p.text) { const [l, , r] = hudInk({ p }); return (r - l) / 2; }
    return textLines(p.text, textPx(p), room).width / 2;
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
        const movers = hud.filter(o => !o.p.button && !hudAside.has(o.id) && (moves.has(o.id) || (Math.abs(o.p.y - row[0].p.y) < 6 && o.p.x > from)));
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
    const moveOf = (o) => hudAside.get(o.id) || { dx: 0, dy: 0 };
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
      // A row of texts too wide for the screen (a small window's smallest readable text) goes on in a line of its
      // own nearer the board, from the row's left edge: from the first text that still runs into the one before it
      // (the screen's edge held it back), what follows it laid out after it (a goal and its tick).
      const texty = (p) => p.text && !p.button;
      for (let from = 1, lineStart = 0; from < items.length; from++) {
        const a = items[from - 1], b = items[from];
        if (!texty(a.o.p) || !texty(b.o.p) || b.ink[0] >= a.ink[2] + gapBetween(a.o.p, b.o.p) - 1 || b.ink[1] >= a.ink[3] || a.ink[1] >= b.ink[3]) continue;
        const line = items.slice(lineStart, from);
        const depth = Math.max(...line.map(it => it.ink[3])) - Math.min(...line.map(it => it.ink[1])) + HUD_GAP;
        let cursor = items[lineStart].ink[0], before = null;
        for (const it of items.slice(from)) {
          if (before) cursor += gapBetween(before.o.p, it.o.p);
          const m = moveOf(it.o);
          hudAside.set(it.o.id, { ...m, dx: m.dx + cursor - it.ink[0], dy: m.dy + (upper ? depth : -depth) });
          it.ink = hudInk(it.o, moveOf(it.o));
          cursor = it.ink[2];
          before = it;
        }
        lineStart = from;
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

function hudHalfHeight(p, given) {
  const boxW = p.w * Math.abs(p.sx) * view.scale, wide = view.w * view.scale - 12;
  const room = given ?? ((p.align === "left" || p.align === "right") && boxW > 40 ? Math.min(wide, boxW) : wide);
  let half = p.h * Math.abs(p.sy) / 2;
  if (p.button) half = Math.max(half, (scene.minButton || 0) / 2);
  const kind = (artOf(p) || [])[0];
  if (kind === "character") half = Math.max(half, 30 / view.scale);
  if (kind === "mouth") half = Math.max(half, 15 / view.scale);
  if (p.text) {
    const px = textPx(p);
    half = Math.max(half, textLines(p.text, px, room).lines.length * px * 1.15 / 2 / view.scale);
  }
  return half;
}

// World units to game screen pixels through the camera, as the engine maps them.
export function worldToScreen(x, y) {
  const [cx, cy, size, rx, ry, rw, rh] = scene.camera;
  const pw = rw * view.w, ph = rh * view.h, aspect = ph > 0 ? pw / ph : 1;
  return [rx * view.w + ((x - cx) / (size * aspect) + 1) / 2 * pw, ry * view.h + ((y - cy) / size + 1) / 2 * ph];
}

export function pixelsPerUnit() {
  const [, , size, , , , rh] = scene.camera;
  return rh * view.h / (2 * size);
}

// Buttons are drawn, and pressed, at least this large (game pixels), so that a finger can hit them.
export const minButton = () => (scene.minButton || 0) * view.scale;

// How wide and tall each labelled screen button may be drawn to hold its label: up to its neighbours (game pixels).
export let buttonRoom = new Map();  // id -> [w, h]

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

// A text standing on a panel (an opaque plate drawn before it, its centre on the plate) wraps within the panel, a
// little in from its sides: a question on its confirmation panel never runs past the panel in any window. A centred
// text beside a panel drawn over it (a menu's note beside a bonus panel opened over the menu) that would run under
// the panel on one line wraps within the room its centre has up to the panel's near side, so that the panel hides
// none of it where the smallest readable text is wider than the game draws it. It is judged on this drawing's places
// alone, so that the screen drawn in parts and drawn whole are laid out alike; a text clear of every panel keeps its
// one line.
export let panelRoom = new Map();   // text id -> the width (CSS pixels) its lines may take
const PANEL_MARGIN = 10;
const BESIDE_MARGIN = 4;

function roomOnPanels(ui) {
  const room = new Map(), s = view.scale, panels = [];
  const half = (p) => [p.w * Math.abs(p.sx) / 2, p.h * Math.abs(p.sy) / 2];
  const isPanel = ({ p }) => {
    const [hw, hh] = half(p);
    return kindOf({ p }) === "plate" && !p.text && !p.button && (!p.color || p.color[3] >= 0.5) && !coversScreen(2 * hw * s, 2 * hh * s);
  };
  const flat = ui.map((o, at) => ({ o, at })).filter(({ o }) => !o.p.rot && o.p.layer !== "hud");
  const later = flat.filter(({ o }) => isPanel(o));
  for (const { o, at } of flat) {
    const p = o.p;
    if (isPanel(o)) { panels.push(o); continue; }
    if (!p.text || p.button) continue;
    // The narrowest panel under the text's centre is the one it stands on.
    let on = Infinity;
    for (const q of panels) {
      const [qw, qh] = half(q.p);
      if (Math.abs(p.x - q.p.x) <= qw && Math.abs(p.y - q.p.y) <= qh) on = Math.min(on, qw);
    }
    if (on !== Infinity) { room.set(o.id, Math.max(40, 2 * on * s - 2 * PANEL_MARGIN)); continue; }
    if (p.align === "left" || p.align === "right") continue;
    let beside = Infinity;
    for (const { o: q, at: qa } of later) {
      const [qw, qh] = half(q.p), gap = Math.abs(p.x - q.p.x) - qw;
      if (qa > at && gap > 0 && Math.abs(p.y - q.p.y) < qh) beside = Math.min(beside, gap);
    }
    if (beside === Infinity) continue;
    const px = textPx(p), fits = 2 * beside * s - 2 * BESIDE_MARGIN;
    if (textLines(p.text, px, Infinity).width > fits) room.set(o.id, Math.max(40, fits));
  }
  return room;
}

// Screen objects the page moves down (CSS pixels) so that a button it grew to a finger's size meets no other
// button or text: from the top of the screen down, an object that meets one placed above it moves below it, and a
// text standing on a button moves with it (the booster columns of a level's popup: count, +, armed count, -).
export let screenMoves = new Map();   // id -> dy
export let buttonNeeds = new Map();   // button id -> [w, h] CSS pixels its standing texts need
export let buttonCaps = new Map();    // button id -> [w, h] CSS pixels it grows to at most (a list's row)
export let buttonMarks = new Map();   // button id -> { dy, half }: a mark in its corner, how far down from its centre and half its height (CSS)

// Where a button's label goes beside a mark in its corner: the part of the button across from the mark (CSS pixels
// from its centre down, and how tall).
export function besideMark(id, h) {
  const mark = buttonMarks.get(id);
  if (!mark) return { shift: 0, room: h };
  const [from, to] = mark.dy < 0 ? [mark.dy + mark.half, h / 2] : [-h / 2, mark.dy - mark.half];
  return { shift: (from + to) / 2, room: Math.max(0, to - from) };
}

function spreadScreen(ui) {
  // Apart by a little more than a button's border and a text's outline; a text from a button by twice as much, so
  // that the two never read as touching.
  const moves = new Map(), s = view.scale, gap = 3, textGap = 6;
  // What an opaque panel drawn later covers is not seen: it neither moves nor makes room (a panel over the whole
  // screen, the menu's wheel, included).
  const cover = coverOrder(ui), covered = (o, at) => cover[at] !== Infinity;
  const shown = ui.filter(({ p }, at) => p.layer !== "hud" && !p.rot && !(p.color && p.color[3] < 0.05)
    && !(p.text && p.tcolor && p.tcolor[3] < 0.05) && (p.button || p.text) && !covered(ui[at], at));
  const gameBox = (p) => [p.x - p.w * Math.abs(p.sx) / 2, p.y - p.h * Math.abs(p.sy) / 2, p.x + p.w * Math.abs(p.sx) / 2, p.y + p.h * Math.abs(p.sy) / 2];
  const buttons = shown.filter(o => o.p.button && !coversScreen(o.p.w * Math.abs(o.p.sx) * s, o.p.h * Math.abs(o.p.sy) * s));
  const standsOn = new Map();
  for (const o of shown) {
    if (o.p.button) continue;
    // The smallest button under the text's centre is the one it labels.
    let on = null, area = Infinity;
    for (const b of buttons) {
      if (!b.p.clip !== !o.p.clip) continue;
      const g = gameBox(b.p), a = (g[2] - g[0]) * (g[3] - g[1]);
      if (o.p.x >= g[0] && o.p.x <= g[2] && o.p.y >= g[1] && o.p.y <= g[3] && a < area) { on = b; area = a; }
    }
    if (on) standsOn.set(o.id, on.id);
  }
  // A button grows to hold the texts standing on it at the smallest readable size; a mark in a corner of a labelled
  // button (an achievement's NEW on its Claim) where it stands, the label beside it in the rest of the button.
  buttonNeeds = new Map();
  buttonMarks = new Map();
  for (const [text, button] of standsOn) {
    const p = shown.find(o => o.id === text).p, px = textPx(p), b = shown.find(o => o.id === button).p;
    const { lines, width: tw } = textLines(p.text, px, Infinity), th = lines.length * px * 1.15;
    let need = [tw + 10, th + 6];
    const dx = (p.x - b.x) * s, dy = (b.y - p.y) * s, hw = b.w * Math.abs(b.sx) * s / 2, hh = b.h * Math.abs(b.sy) * s / 2;
    if (b.label && Math.abs(dx) > hw / 2 && Math.abs(dy) > hh / 2) {
      need = [2 * (Math.abs(dx) + tw / 2) + 4, 2 * (Math.abs(dy) + th / 2)];
      buttonMarks.set(button, { dy, half: th / 2 });
    }
    const had = buttonNeeds.get(button) || [0, 0];
    buttonNeeds.set(button, [Math.max(had[0], need[0]), Math.max(had[1], need[1])]);
  }
  // The rows of a list keep their places: a button there grows only so far that it keeps clear of its neighbours
  // in the list (the achievements' claims, a row apart).
  buttonCaps = new Map();
  const listed = buttons.filter(o => o.p.clip), size = (p) => [p.w * Math.abs(p.sx) * s, p.h * Math.abs(p.sy) * s];
  for (const a of listed) {
    let [cw, ch] = [Infinity, Infinity];
    const [aw, ah] = size(a.p);
    for (const b of listed) {
      if (a === b) continue;
      const [bw, bh] = size(b.p), dx = Math.abs(a.p.x - b.p.x) * s, dy = Math.abs(a.p.y - b.p.y) * s;
      if (dx < (aw + bw) / 2 && dy >= (ah + bh) / 2) ch = Math.min(ch, dy - gap);
      if (dy < (ah + bh) / 2 && dx >= (aw + bw) / 2) cw = Math.min(cw, dx - gap);
    }
    if (cw < Infinity || ch < Infinity) buttonCaps.set(a.id, [Math.max(cw, aw), Math.max(ch, ah)]);
  }
  const items = [];
  for (const o of shown) {
    if (o.p.clip || standsOn.has(o.id) || (o.p.button && !buttons.includes(o))) continue;
    const [x, y] = toCss(o.p.x, o.p.y), p = o.p;
    let w = p.w * Math.abs(p.sx) * s, h = p.h * Math.abs(p.sy) * s, grown = false, top;
    if (p.button) {
      const need = buttonNeeds.get(o.id) || [0, 0];
      grown = w < Math.max(minButton(), need[0]) - 0.5 || h < Math.max(minButton(), need[1]) - 0.5;
      w = Math.max(w, minButton(), need[0]); h = Math.max(h, minButton(), need[1]);
      top = y - h / 2;
    } else {
      const px = textPx(p);
      const { lines, width } = textLines(p.text, px, Math.min(view.w * s - 12, panelRoom.get(o.id) ?? Infinity));
      w = width; h = lines.length * px * 1.15;
      // A count with its thing's icon and name above it reaches as far up as the name.
      top = y - h / 2 - ((artOf(p) || [])[0] === "icon" && p.label ? 26 + 6 + MIN_TEXT * 1.15 * captionLines(p.label).length : 0);
    }
    items.push({ o, grown, text: !p.button, box: [x - w / 2, top, x + w / 2, y + h / 2], dy: 0 });
  }
  items.sort((a, b) => a.box[1] - b.box[1] || a.box[0] - b.box[0]);
  const placed = [];
  for (const item of items) {
    for (let tries = 0; tries < 8; tries++) {
      const b = item.box.map((v, i) => i % 2 ? v + item.dy : v);
      const hit = placed.find(other => (item.grown || other.grown) && inkMeets(item.text !== other.text ? [b[0], b[1] - textGap + 1, b[2], b[3]] : b, other.at));
      if (!hit) break;
      item.dy += hit.at[3] + (item.text !== hit.text ? textGap : gap) - b[1];
    }
    // Never pushed off the screen.
    if (item.box[3] + item.dy > view.cssH - 2) item.dy = 0;
    placed.push({ grown: item.grown, text: item.text, at: item.box.map((v, i) => i % 2 ? v + item.dy : v) });
    if (item.dy) moves.set(item.o.id, item.dy);
  }
  for (const [text, button] of standsOn) if (moves.has(button)) moves.set(text, moves.get(button));
  return moves;
}

// The screen's buttons and texts placed for this drawing: how far each button may grow, what moves down.
export function placeScreen(ui) {
  panelRoom = roomOnPanels(ui);
  buttonRoom = roomOfButtons(ui);
  screenMoves = spreadScreen(ui);
}

// A box the page reports (window CSS pixels) on the canvas.
export const inCanvas = (b) => [b[0] - view.left, b[1] - view.top, b[2] - view.left, b[3] - view.top];

// A button as large as the screen is a tap-anywhere area: it is pressed, not seen.
export const coversScreen = (w, h) => w * h >= 0.8 * view.w * view.h * view.scale * view.scale;
