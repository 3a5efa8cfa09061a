// The stream: the connection to the game, the state it streams (the scene and its objects), the messages sent
// back, and which of this game's tabs plays it. The modules above it learn of what comes through the functions they
// hand it (onStream).
import { canvas, overVeil, veilFrame } from "./surface.js";

// What the modules above are told: what changed (ids, and whether everything is new), that a frame is to be drawn,
// that the game has closed, that another tab plays now.
const told = { changed: () => {}, draw: () => {}, closed: () => {}, elsewhere: () => {} };
export function onStream(hooks) { Object.assign(told, hooks); }

const statusLine = document.getElementById("status");

export let scene = {};            // name, index, screen [w, h], camera [x, y, size, rx, ry, rw, rh], background
export let objects = new Map();   // id -> properties, as streamed
export let frame = 0;
let dirty = false;
let socket = null;

export function connect() {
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
  veilFrame.hidden = true;
  overVeil.style.display = "none";
  told.closed();
  statusLine.textContent = "";
  const panel = document.getElementById("closed");
  panel.querySelector("h1").textContent = message.text;
  panel.querySelector("code").textContent = message.command;
  panel.hidden = false;
}

function apply(message) {
  if (message.t !== "state") return;
  if (message.full) { scene = {}; objects = new Map(); }
  told.changed([...Object.keys(message.set || {}).map(Number), ...(message.del || [])], !!(message.full || message.scene));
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

export function requestDraw() {
  if (dirty) return;
  dirty = true;
  requestAnimationFrame(() => { dirty = false; told.draw(); });
}

// A message to the game: only the tab that plays it sends any.
export function send(message) {
  if (!playsHere) return;
  if (socket && socket.readyState === WebSocket.OPEN) socket.send(JSON.stringify(message));
}

// ---- another tab: one game, one tab playing it ------------------------------------------------------------

// Every tab of this game on this address draws the same game. The tab opened (or chosen with "Play here") last
// plays it; the others say that it is being played in another tab, and which one, and take no press.
const tabs = "BroadcastChannel" in window ? new BroadcastChannel("kettlemoor:" + location.host) : null;
const thisTab = { id: Math.random().toString(36).slice(2), opened: new Date().toLocaleTimeString() };
const anotherTab = document.getElementById("another");
let playsHere = true;

export function playHere() {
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
    told.elsewhere();
    document.getElementById("anotherWhich").textContent = `It is played in the tab opened at ${data.opened}; this one was opened at ${thisTab.opened}.`;
    anotherTab.hidden = false;
    document.title = "Kettlemoor (played in another tab)";
    window.kettlemoor.another = { opened: data.opened };
  };
  document.getElementById("playHere").addEventListener("click", playHere);
}
