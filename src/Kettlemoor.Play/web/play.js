// Kettlemoor's screen: draws the state the game streams and sends presses back. It knows no game rule.
"use strict";

const canvas = document.getElementById("game");
const ctx = canvas.getContext("2d");
const statusLine = document.getElementById("status");

let scene = {};            // name, index, screen [w, h], camera [x, y, size, rx, ry, rw, rh], background
let objects = new Map();   // id -> properties, as streamed
let frame = 0;
let dirty = false;
let view = { scale: 1, left: 0, top: 0, w: 1080, h: 1920 };

// What the page drew last, for anyone who inspects it (the browser tests).
window.kettlemoor = { connected: false, closed: null, scene: "", index: -1, frame: 0, drawn: [] };

// ---- the stream ------------------------------------------------------------------------------------------

let socket = null;

function connect() {
  socket = new WebSocket(`ws://${location.host}/ws`);
  socket.onopen = () => { window.kettlemoor.connected = true; statusLine.textContent = ""; };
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
  statusLine.textContent = "";
  const panel = document.getElementById("closed");
  panel.querySelector("h1").textContent = message.text;
  panel.querySelector("code").textContent = message.command;
  panel.hidden = false;
}

function apply(message) {
  if (message.t !== "state") return;
  if (message.full) { scene = {}; objects = new Map(); }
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
  requestAnimationFrame(() => { dirty = false; draw(); });
}

// ---- layout: the game's portrait screen scaled to the window ---------------------------------------------

function layout() {
  const [w, h] = scene.screen || [1080, 1920];
  const scale = Math.min(window.innerWidth / w, window.innerHeight / h);
  const cssW = Math.floor(w * scale), cssH = Math.floor(h * scale);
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
  view = { scale, left, top, w, h, ratio };
}

// Game screen pixels (origin lower left) to canvas CSS pixels (origin upper left).
const toCss = (x, y) => [x * view.scale, (view.h - y) * view.scale];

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

function draw() {
  animating = false;
  layout();
  ctx.setTransform(view.ratio, 0, 0, view.ratio, 0, 0);
  ctx.fillStyle = scene.background ? rgba(scene.background) : "#20242c";
  ctx.fillRect(0, 0, view.w * view.scale, view.h * view.scale);

  const all = [...objects.entries()].map(([id, p]) => ({ id, p }));
  const byOrder = (a, b) => (a.p.order - b.p.order) || (a.id - b.id);
  const world = scene.camera ? all.filter(o => !o.p.ui).sort(byOrder) : [];
  const ui = all.filter(o => o.p.ui).sort(byOrder);
  const drawn = [];
  if (world.length) {
    // The camera draws only inside its viewport.
    const [, , , rx, ry, rw, rh] = scene.camera;
    const [left, top] = toCss(rx * view.w, (ry + rh) * view.h);
    ctx.save();
    ctx.beginPath();
    ctx.rect(left, top, rw * view.w * view.scale, rh * view.h * view.scale);
    ctx.clip();
    for (const o of world) drawObject(o, false, drawn);
    ctx.restore();
  }
  for (const o of ui) drawObject(o, true, drawn);
  drawSheet();
  // A motion still playing draws the next frame too; an object gone forgets its motions.
  for (const id of turns.keys()) if (!objects.has(id)) turns.delete(id);
  for (const key of started.keys()) {
    const [id, name] = key.split(":"), p = objects.get(Number(id));
    if (!p || !(p.animation || "").split(",").includes(name)) started.delete(key);
  }
  if (animating) requestDraw();

  Object.assign(window.kettlemoor, { scene: scene.name || "", index: scene.index ?? -1, frame, drawn });
  document.body.dataset.scene = scene.name || "";
}

// The host names each object's picture ("art", with a variant after a colon) and a button's label; an object it
// names nothing for, and that has no text, is drawn as nothing.
const artOf = (p) => p.art ? p.art.split(":") : null;

// Buttons are drawn, and pressed, at least this large (game pixels), so that a finger can hit them.
const minButton = () => (scene.minButton || 0) * view.scale;

function drawObject({ id, p }, ui, drawn) {
  let sx, sy, unit;
  if (ui) { [sx, sy] = [p.x, p.y]; unit = view.scale; }
  else { [sx, sy] = worldToScreen(p.x, p.y); unit = pixelsPerUnit() * view.scale; }
  const [x, y] = toCss(sx, sy);
  let w = p.w * Math.abs(p.sx) * unit, h = p.h * Math.abs(p.sy) * unit;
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
    // Grown to a finger's size, a button at the edge stays on the screen (its press area reaches as far).
    if (w > w0 || h > h0) {
      const W = view.w * view.scale, H = view.h * view.scale;
      nudge = [Math.max(0, w / 2 - x) - Math.max(0, x + w / 2 - W), Math.max(0, h / 2 - y) - Math.max(0, y + h / 2 - H)];
    }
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
  ctx.rotate(-(p.rot || 0) * Math.PI / 180 + motion.turn);
  ctx.scale(motion.scale, motion.scale);
  ctx.globalAlpha = Math.max(0, Math.min(1, alpha * motion.alpha));
  const drawsArt = kind && ART[kind] && w > 0.5 && h > 0.5 && !(p.button && coversScreen(w, h) && kind === "button");
  if (drawsArt) {
    // A button that cannot be pressed now is drawn greyed.
    if (p.button && p.interactable === false) ctx.filter = "grayscale(0.85) brightness(0.65)";
    ART[kind](ctx, w, h, art.slice(1), p);
    ctx.filter = "none";
    if (!isWhite(p.color) && kind !== "plate") {
      // A tint the game gave the picture shows over its art.
      ctx.globalCompositeOperation = "source-atop";
      ctx.globalAlpha = 0.35 * alpha;
      ctx.fillStyle = rgba(p.color, 1);
      ctx.fillRect(-w / 2, -h / 2, w, h);
      ctx.globalCompositeOperation = "source-over";
    }
  }
  ctx.globalAlpha = Math.max(0, Math.min(1, alpha * motion.alpha));
  if (p.particles) sparkle(ctx, Math.max(w, h), motion.t);
  if (p.input !== undefined) drawInput(p, w, h);
  const label = p.label && !p.text ? drawLabel(p, w, h) : null;
  ctx.globalAlpha = 1;
  const textBox = p.text ? drawText(p, w, x, ui && !p.rot) : null;
  ctx.restore();

  drawn.push({
    id, name: p.name, ui, sprite: p.sprite ?? null, art: drawsArt ? p.art : null,
    text: p.text ?? p.input ?? null, button: !!p.button, interactable: p.interactable ?? null,
    x: view.left + x + nudge[0], y: view.top + y + nudge[1], w, h, alpha, scale: [p.sx, p.sy],
    label, textBox: textBox && [view.left + textBox[0], view.left + textBox[1]], animation: motion.name,
  });
}

// ---- animations ------------------------------------------------------------------------------------------

// Short motions the page plays for the animator parameters the game raises (the host names them in p.animation):
// a star's reveal, a special-move button's shine, the failed level's pieces, a panel rising away; and the sparks of
// a playing particle effect (the first-win celebration). Each starts when the page first sees it on its object.
const started = new Map();   // "id:motion" -> time the page first drew it
let animating = false;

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
    animating = true;
  }
}

function animation(id, p, kind) {
  const now = performance.now() / 1000;
  const motion = { dx: 0, dy: 0, turn: 0, scale: 1, alpha: 1, t: now, name: null };
  if (p.particles) animating = true;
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
    if (m.loop || !m.done) animating = true;
  }
  return motion;
}

// A button as large as the screen is a tap-anywhere area: it is pressed, not seen.
const coversScreen = (w, h) => w * h >= 0.8 * view.w * view.h * view.scale * view.scale;

// The host's label on a button: its lines, broken at spaces to the button's width, at the largest size that fits.
function drawLabel(p, w, h) {
  const room = w - 8;
  let px = 22, lines = [];
  for (; px >= 7; px--) {
    ctx.font = `bold ${px}px sans-serif`;
    lines = String(p.label).split("\n").flatMap(line => wrap(line, room));
    if (lines.length * px * 1.2 <= h - 4 && lines.every(line => ctx.measureText(line).width <= room)) break;
  }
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
  return p.label;
}

// A text input field: shown with what it holds; the page cannot type into it.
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

// A playing particle effect: sparks and bits of colour bursting out from it, again and again.
const BURST_COLOURS = ["#ffe27a", "#f07ac0", "#2fa84f", "#2d62e0", "#d8322e"];

function sparkle(c, size, t = 0) {
  const r = Math.max(16, size * 0.6), cycle = 1.2;
  for (let i = 0; i < 16; i++) {
    const k = ((t + i * 0.075) % cycle) / cycle, a = i * 2.399 + Math.floor((t + i * 0.075) / cycle);
    const d = r * (0.2 + k * 1.1);
    c.globalAlpha = Math.max(0, 1 - k);
    c.fillStyle = BURST_COLOURS[i % BURST_COLOURS.length];
    c.save(); c.translate(Math.cos(a) * d, Math.sin(a) * d + k * k * r * 0.4); c.rotate(a + t * 4);
    if (i % 2) c.fillRect(-r * 0.05, -r * 0.09, r * 0.1, r * 0.18);
    else { c.beginPath(); c.arc(0, 0, r * 0.06, 0, Math.PI * 2); c.fill(); }
    c.restore();
  }
  c.globalAlpha = 1;
}

// A text is drawn on the lines the game gave it, each line broken where it would run past the screen's width, and
// moved sideways (screen texts only) so that it stays on the screen. Returns where its lines reach across the
// canvas (left and right edge).
function drawText(p, w, x, keepOnScreen) {
  const px = Math.max(6, (p.font || 32) * view.scale);
  ctx.font = `bold ${px}px sans-serif`;
  ctx.fillStyle = rgba(p.tcolor || [1, 1, 1, 1], p.button && !p.interactable ? 0.6 : 1);
  ctx.textBaseline = "middle";
  ctx.textAlign = p.align === "left" ? "left" : p.align === "right" ? "right" : "center";
  let ax = p.align === "left" ? -w / 2 : p.align === "right" ? w / 2 : 0;
  const margin = 6, room = view.w * view.scale - 2 * margin;
  const lines = String(p.text).split("\n").flatMap(line => wrap(line, room));
  const widest = Math.min(room, Math.max(...lines.map(line => ctx.measureText(line).width)));
  const start = p.align === "left" ? 0 : p.align === "right" ? -widest : -widest / 2;
  if (keepOnScreen) {
    const left = x + ax + start, right = left + widest;
    if (left < margin) ax += margin - left;
    else if (right > view.w * view.scale - margin) ax -= right - (view.w * view.scale - margin);
  }
  lines.forEach((line, i) => {
    const ly = (i - (lines.length - 1) / 2) * px * 1.15;
    ctx.lineWidth = Math.max(2, px / 8);
    ctx.strokeStyle = "rgba(0,0,0,0.55)";
    ctx.strokeText(line, ax, ly, room);
    ctx.fillText(line, ax, ly, room);
  });
  return [x + ax + start, x + ax + start + widest];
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
  bomb(c, w, h) {
    const r = Math.min(w, h) * 0.45;
    ART.banditPink(c, w * 0.85, h * 0.85);
    c.beginPath(); c.arc(r * 0.55, r * 0.55, r * 0.38, 0, Math.PI * 2); c.fillStyle = "#222"; c.fill();
    c.strokeStyle = "#f90"; c.lineWidth = Math.max(1, r * 0.08);
    c.beginPath(); c.moveTo(r * 0.7, r * 0.2); c.lineTo(r * 0.9, -r * 0.05); c.stroke();
  },
  hostage(c, w, h, v) {
    const r = Math.min(w, h) * 0.45;
    c.beginPath(); c.arc(0, -r * 0.45, r * 0.38, 0, Math.PI * 2); c.fillStyle = "#f1c9a0"; c.fill(); outline(c, 1.5);
    roundRect(c, -r * 0.55, -r * 0.05, r * 1.1, r * 1.0, r * 0.2); c.fillStyle = "#e8e2d0"; c.fill(); outline(c, 1.5);
    c.strokeStyle = "#8b5a2b"; c.lineWidth = Math.max(1, r * 0.1);
    for (const ry of [0.2, 0.55]) { c.beginPath(); c.moveTo(-r * 0.6, r * ry); c.lineTo(r * 0.6, r * ry); c.stroke(); }
    // The state: rescued wears a green ring, hit a red cross, bitten a purple mark.
    c.lineWidth = Math.max(1.5, r * 0.14);
    if (v[0] === "rescued") { c.strokeStyle = "#2fa84f"; c.beginPath(); c.arc(0, 0, r * 1.05, 0, Math.PI * 2); c.stroke(); }
    if (v[0] === "hit") { c.strokeStyle = "#e21b1b"; c.beginPath(); c.moveTo(-r, -r); c.lineTo(r, r); c.moveTo(r, -r); c.lineTo(-r, r); c.stroke(); }
    if (v[0] === "bitten") { c.beginPath(); c.arc(r * 0.6, -r * 0.7, r * 0.25, 0, Math.PI * 2); c.fillStyle = "#8a2be2"; c.fill(); }
  },
  // The desert levels' spider: a dark body with eight legs.
  spider(c, w, h) {
    const r = Math.min(w, h) * 0.3;
    c.strokeStyle = "#2b2b2b"; c.lineWidth = Math.max(1, r * 0.14);
    for (const side of [-1, 1]) {
      for (const a of [-0.6, -0.2, 0.2, 0.6]) {
        c.beginPath(); c.moveTo(0, 0); c.lineTo(side * r * 1.5, a * r * 2); c.stroke();
      }
    }
    c.beginPath(); c.arc(0, 0, r * 0.75, 0, Math.PI * 2); c.fillStyle = "#3a2a2a"; c.fill(); outline(c, 1.5);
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
  wheel(c, w, h) {
    const r = Math.min(w, h) * 0.48, cols = ["#d8322e", "#f5c518", "#2fa84f", "#2d62e0"];
    for (let i = 0; i < 12; i++) {
      const a0 = -Math.PI / 2 - Math.PI / 12 + i * Math.PI / 6;
      c.beginPath(); c.moveTo(0, 0); c.arc(0, 0, r, a0, a0 + Math.PI / 6); c.closePath();
      c.fillStyle = cols[i % 4]; c.fill();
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
  tickNotYet(c, w, h) { tickMark(c, w, h, "rgba(200,200,200,0.45)"); },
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
  prize(c, w, h, v, p) {
    if (/coin/.test(p.label || "")) ART.coin(c, w, h);
    else if (/case/.test(p.label || "")) ART.ammoCase(c, w, h, ["3"]);
    else if (/\u2014/.test(p.label || "")) { c.beginPath(); c.arc(0, 0, Math.min(w, h) * 0.3, 0, Math.PI * 2); c.fillStyle = "rgba(255,255,255,0.3)"; c.fill(); }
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
  social(c, w, h) {
    const s = Math.min(w, h) * 0.8;
    roundRect(c, -s / 2, -s / 2, s, s, s * 0.2); c.fillStyle = "#3b5bb5"; c.fill();
    c.font = `bold ${s * 0.8}px sans-serif`; c.textAlign = "center"; c.textBaseline = "middle"; c.fillStyle = "#fff"; c.fillText("f", s * 0.05, s * 0.08);
  },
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
  if (socket && socket.readyState === WebSocket.OPEN) socket.send(JSON.stringify(message));
}

// A pointer position in game screen pixels (origin lower left), or null outside the game.
function gamePoint(event) {
  const box = canvas.getBoundingClientRect();
  const x = (event.clientX - box.left) / view.scale;
  const y = view.h - (event.clientY - box.top) / view.scale;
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
  const W = view.w * view.scale, H = view.h * view.scale, unit = Math.max(44, W * 0.12);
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

window.addEventListener("resize", requestDraw);
connect();
requestDraw();
