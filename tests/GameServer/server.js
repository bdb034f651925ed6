// Test peer on loopback: the game server (socket.io 4 with an in-memory store, optionally kept in a state file)
// and the social network stand-in's graph host (login, name, friends, pictures, app requests) on one port.
// Usage: node server.js [--port N] [--state FILE] [--ping-interval MS] [--ping-timeout MS]
// Prints "listening PORT" once it accepts connections.
'use strict';
const http = require('http');
const fs = require('fs');
const zlib = require('zlib');
const crypto = require('crypto');
const { Server } = require('socket.io');

const args = process.argv.slice(2);
/**
 * Takes whatever follows the flag as its value; a flag that is absent or comes last gives the
 * fallback. With "--port 8080" the result for port is the string '8080', hence the Number calls
 * below.
 */
function arg(name, fallback) {
  const i = args.indexOf('--' + name);
  return i >= 0 && i + 1 < args.length ? args[i + 1] : fallback;
}
/**
 * Port 0 lets the system pick a free port, so the line printed at startup reads the bound port
 * back from the server.
 */
const port = Number(arg('port', '0'));
const statePath = arg('state', '');
const pingInterval = Number(arg('ping-interval', '25000'));
const pingTimeout = Number(arg('ping-timeout', '20000'));

// What the client sends (user info) and what the store keeps and gives back (player info).
const columns = {
  MusicOff: 'music_off', SoundOff: 'sound_off', currentArea: 'current_area', CurrentLevel: 'current_level',
  MaxLevel: 'max_level', Golds: 'golds', factoryUnlock: 'factory_unlock', boosterUnlock: 'booster_unlock',
  booster: 'booster', boosterActive: 'booster_active', GotLuck: 'got_lucky', freeTicket: 'free_ticket',
  freeLucky: 'free_lucky', DoubleCredit: 'double_credit', FreeWildCard: 'free_wildcard',
  FreeFiveCard: 'free_fivecard', FreeUndo: 'free_undo', replayHardness: 'replay_hardness',
  HadBuyOffer: 'had_buy_offer', TimeOfSync: 'time_sync',
};

/**
 * Accounts are keyed by login name, tokens map to a user id, players are keyed by user id, and
 * invites by inviter and then invitee. The lists and pictures below are not part of this object,
 * so they end with the process.
 */
let state = { accounts: {}, tokens: {}, players: {}, invites: {}, claims: 0 };
// The file replaces the defaults as a whole instead of merging with them, so it has to hold all
// five keys; without invites, for example, insertPlayerInfo would throw.
if (statePath && fs.existsSync(statePath)) state = JSON.parse(fs.readFileSync(statePath, 'utf8'));
const received = [];
const overrides = [];
// Pictures served instead of the drawn face, by user id: { base64, type } or { stall } or { redirect }.
const pictures = {};
let pictureRequests = 0;

/**
 * The write is synchronous, so a caller that saves before it answers, such as login, has its
 * change on disk before the client hears of it.
 */
function save() {
  if (statePath) fs.writeFileSync(statePath, JSON.stringify(state));
}

// The friends' names as the game sends them: 'a','b' with a quote inside a name doubled. Read as data,
// never pasted into a query.
function quotedNames(text) {
  const names = [];
  // Inside the quotes a match takes either a non-quote character or a doubled quote, so a lone
  // quote ends the name: 'O''Brien','Ann' gives O'Brien and Ann. The g flag makes exec resume
  // after the last match, and even an empty name consumes two quotes, so the loop moves on.
  const re = /'((?:[^']|'')*)'/g;
  let m;
  while ((m = re.exec(text)) !== null) names.push(m[1].replace(/''/g, "'"));
  return names;
}

/**
 * Diagnostics go to stderr, which leaves stdout to the "listening" line that a parent process
 * waits for.
 */
function log(line) {
  process.stderr.write(line + '\n');
}

// ---- social graph stand-in ----

function userOfRequest(req) {
  const auth = req.headers['authorization'] || '';
  const token = auth.startsWith('Bearer ') ? auth.slice(7) : '';
  return state.tokens[token];
}

/**
 * Accounts are keyed by login name, so finding one by user id means scanning the values; an
 * unknown id gives undefined.
 */
function accountById(id) {
  return Object.values(state.accounts).find(a => a.id === id);
}

/**
 * The length is taken from the encoded Buffer because Content-Length counts bytes, and a name with
 * non-ASCII letters has more bytes than characters.
 */
function send(res, status, body, type) {
  const data = Buffer.isBuffer(body) ? body : Buffer.from(JSON.stringify(body));
  res.writeHead(status, { 'Content-Type': type || 'application/json', 'Content-Length': data.length });
  res.end(data);
}

/**
 * Resolves to an empty object for an empty body and to null for malformed JSON, instead of
 * rejecting. Login and app requests test for null before they read a field.
 */
function readBody(req) {
  return new Promise(resolve => {
    const chunks = [];
    req.on('data', c => chunks.push(c));
    req.on('end', () => {
      try {
        // Chunks are joined before decoding, since a multi-byte character may be split between two
        // of them.
        resolve(chunks.length ? JSON.parse(Buffer.concat(chunks).toString('utf8')) : {});
      } catch (e) {
        resolve(null);
      }
    });
  });
}

/**
 * Precomputes the CRC-32 that PNG chunks carry: each entry is one byte value pushed through eight
 * shift steps, lowest bit first, so crc32 can handle a whole byte per step.
 */
const crcTable = (() => {
  const t = new Uint32Array(256);
  for (let n = 0; n < 256; n++) {
    let c = n;
    for (let k = 0; k < 8; k++) c = c & 1 ? 0xedb88320 ^ (c >>> 1) : c >>> 1;
    t[n] = c >>> 0;
  }
  return t;
})();

function crc32(buf) {
  let c = 0xffffffff;
  for (const b of buf) c = crcTable[(c ^ b) & 0xff] ^ (c >>> 8);
  // Bitwise operators yield signed 32-bit numbers; the unsigned shift makes the result
  // non-negative, as writeUInt32BE requires.
  return (c ^ 0xffffffff) >>> 0;
}

/**
 * Builds one PNG chunk. The length counts the data alone, while the checksum covers the type and
 * the data, so an empty IEND has length 0 but still a checksum.
 */
function chunk(type, data) {
  const len = Buffer.alloc(4);
  len.writeUInt32BE(data.length);
  const td = Buffer.concat([Buffer.from(type, 'ascii'), data]);
  const crc = Buffer.alloc(4);
  crc.writeUInt32BE(crc32(td));
  return Buffer.concat([len, td, crc]);
}

// A face of one colour per user id: a filled circle on a lighter ground.
function picture(id, width, height) {
  // Hashing the id gives the same user the same colour in each run, without storing anything.
  const h = crypto.createHash('md5').update(String(id)).digest();
  const [r, g, b] = [h[0], h[1], h[2]];
  const rows = [];
  for (let y = 0; y < height; y++) {
    // A PNG scanline starts with a filter byte, left at 0 for no filtering, so pixels begin at
    // offset 1 and a row 50 wide takes 151 bytes.
    const row = Buffer.alloc(1 + width * 3);
    for (let x = 0; x < width; x++) {
      const dx = x - width / 2, dy = y - height / 2;
      // The radius is about 0.41 of the width: at width 60 the limit is 600, a radius of roughly
      // 24.5. Both axes use the width, so a non-square picture still shows a circle and not an
      // ellipse.
      const inside = dx * dx + dy * dy < (width * width) / 6;
      // Outside the circle a channel keeps a third of its distance from white, so 0 becomes 170
      // and 255 stays 255.
      row[1 + x * 3] = inside ? r : 255 - (255 - r) / 3;
      row[2 + x * 3] = inside ? g : 255 - (255 - g) / 3;
      row[3 + x * 3] = inside ? b : 255 - (255 - b) / 3;
    }
    rows.push(row);
  }
  const ihdr = Buffer.alloc(13);
  ihdr.writeUInt32BE(width, 0);
  ihdr.writeUInt32BE(height, 4);
  // Bit depth 8 and colour type 2 mean three bytes per pixel, matching the rows above; the
  // remaining header bytes stay 0 for the standard compression and filter methods and no
  // interlacing.
  ihdr[8] = 8; ihdr[9] = 2;
  return Buffer.concat([
    Buffer.from([0x89, 0x50, 0x4e, 0x47, 0x0d, 0x0a, 0x1a, 0x0a]),
    chunk('IHDR', ihdr), chunk('IDAT', zlib.deflateSync(Buffer.concat(rows))), chunk('IEND', Buffer.alloc(0)),
  ]);
}

/**
 * Login and pictures are answered before the token check, so they work without a session; the
 * paths after that check need a valid bearer token.
 */
async function graph(req, res, url) {
  const path = url.pathname;
  if (req.method === 'POST' && path === '/login') {
    const body = await readBody(req);
    const account = body && state.accounts[body.account];
    if (!account) return send(res, 401, { error: { message: 'Unknown account' } });
    // A further login adds a token and leaves earlier ones valid until /test/forget clears them.
    const token = crypto.randomBytes(16).toString('hex');
    state.tokens[token] = account.id;
    save();
    return send(res, 200, { user_id: account.id, access_token: token });
  }
  const picture_ = path.match(/^\/([^/]+)\/picture$/);
  if (req.method === 'GET' && picture_) {
    pictureRequests++;
    const id = decodeURIComponent(picture_[1]);
    // A configured picture wins over the account check, so it is served even for an id that has no
    // account.
    const odd = pictures[id];
    if (odd && odd.redirect) {
      res.writeHead(302, { Location: odd.redirect });
      return res.end();
    }
    if (odd && odd.stall) {
      // The headers, a few bytes, then nothing more.
      res.writeHead(200, { 'Content-Type': 'image/png', 'Content-Length': 100000 });
      // The response is left open: 4 of the promised 100000 bytes arrive, so the client has to
      // give up by itself.
      return res.write(Buffer.from([0x89, 0x50, 0x4e, 0x47]));
    }
    if (odd) return send(res, 200, Buffer.from(odd.base64, 'base64'), odd.type || 'application/octet-stream');
    if (!accountById(id)) return send(res, 404, { error: { message: 'No such user' } });
    // A missing, non-numeric or zero size becomes 50, and the cap of 400 bounds the pixel loop,
    // which blocks the event loop while it draws.
    const w = Math.min(Number(url.searchParams.get('width')) || 50, 400);
    const hgt = Math.min(Number(url.searchParams.get('height')) || 50, 400);
    return send(res, 200, picture(id, w, hgt), 'image/png');
  }
  const user = userOfRequest(req);
  if (!user) return send(res, 401, { error: { message: 'Invalid OAuth access token' } });
  const me = accountById(user);
  if (req.method === 'GET' && path === '/me') return send(res, 200, { id: me.id, name: me.name });
  if (req.method === 'GET' && path === '/me/friends') {
    // Friend ids without an account are dropped from the answer.
    const data = (me.friends || []).map(accountById).filter(Boolean).map(f => ({ id: f.id, name: f.name }));
    return send(res, 200, { data });
  }
  if (req.method === 'POST' && path === '/me/apprequests') {
    const body = await readBody(req);
    // Anything but an array counts as no recipients. The request is not recorded as an invitation;
    // insertInviteList does that.
    const to = Array.isArray(body && body.to) ? body.to.map(String) : [];
    return send(res, 200, { request: crypto.randomBytes(6).toString('hex'), to });
  }
  return send(res, 404, { error: { message: 'Unknown path' } });
}

// ---- test controls ----

async function control(req, res, url) {
  const body = req.method === 'POST' ? await readBody(req) : {};
  switch (url.pathname) {
    case '/test/seed':
      // Seeding merges by key: a listed account or player replaces the earlier entry whole, and
      // the others stay.
      for (const a of body.accounts || []) state.accounts[a.account] = a;
      Object.assign(state.players, body.players || {});
      save();
      return send(res, 200, { ok: true });
    case '/test/state':
      // Although io is declared further down, it is set by the time a request can arrive, because
      // listening starts at the end of the script.
      return send(res, 200, { ...state, received, pictureRequests, connected: io.of('/').sockets.size });
    case '/test/picture':
      pictures[body.id] = body;
      return send(res, 200, { ok: true });
    case '/test/override':
      // The next reply to an event is the given payload (or raw JSON text); "drop" loses the next such event.
      overrides.push(body);
      return send(res, 200, { ok: true });
    case '/test/accept':
      // Friend body.friendid accepted body.facebookid's invitation by joining as body.name.
      acceptInvite(body.facebookid, body.friendid);
      // A friend who already has a row keeps it, progress included; a new one starts at level 1.
      if (!state.players[body.friendid]) state.players[body.friendid] = { name: body.name, current_level: 1 };
      save();
      return send(res, 200, { ok: true });
    case '/test/raw':
      // Engine.IO message frames written as they are (a socket.io packet the client must read or drop).
      for (const s of io.of('/').sockets.values()) for (const f of body.frames || []) s.conn.write(f);
      return send(res, 200, { ok: true });
    case '/test/forget':
      // The server forgets every session (and with accounts, the accounts too, so no login succeeds), and drops
      // its connections.
      state.tokens = {};
      if (body.accounts) state.accounts = {};
      save();
      // Tokens are cleared before this step, so a client that reconnects at once with its old
      // token is refused in the handshake.
      for (const s of io.of('/').sockets.values()) s.disconnect(true);
      return send(res, 200, { ok: true });
    case '/test/emit':
      for (const s of io.of('/').sockets.values()) s.emit(body.event, body.payload);
      return send(res, 200, { ok: true });
    default:
      return send(res, 404, { error: { message: 'Unknown control' } });
  }
}

/**
 * Accepts even when no invitation was recorded. The claimed flag of an existing entry is left
 * alone, so accepting again does not make it claimable twice.
 */
function acceptInvite(inviter, invitee) {
  const list = (state.invites[inviter] = state.invites[inviter] || {});
  if (!list[invitee]) list[invitee] = { accepted: false, claimed: false };
  list[invitee].accepted = true;
}

const httpServer = http.createServer((req, res) => {
  const url = new URL(req.url, 'http://127.0.0.1');
  // This path belongs to socket.io, which is attached to the same server and sends its own answer.
  if (url.pathname.startsWith('/socket.io/')) return;
  const handler = url.pathname.startsWith('/test/') ? control : graph;
  // Both handlers are async, so a throw inside them arrives here as a rejection and becomes a 500
  // reply.
  handler(req, res, url).catch(e => send(res, 500, { error: { message: String(e) } }));
});

// ---- game server ----

const io = new Server(httpServer, { pingInterval, pingTimeout, cors: { origin: false } });

// The token is checked once per connection and the user is pinned to the socket. Removing a token
// does not affect an open socket, which is why /test/forget also disconnects.
io.use((socket, next) => {
  const token = socket.handshake.auth && socket.handshake.auth.token;
  const user = token && state.tokens[token];
  if (!user) {
    log('refused a connection without a valid session token');
    return next(new Error('unauthorized'));
  }
  socket.data.user = user;
  next();
});

/**
 * Removes the first queued override for the event, so each one serves a single reply, in the order
 * they were queued.
 */
function takeOverride(event) {
  const i = overrides.findIndex(o => o.event === event);
  return i < 0 ? null : overrides.splice(i, 1)[0];
}

/**
 * An override is used up when a reply is sent. If the handler stays silent, as getPlayerInfo does
 * for an unknown player, it waits for the next reply to that event.
 */
function reply(socket, event, payload) {
  const o = takeOverride(event);
  if (o && o.raw !== undefined) {
    socket.emit(event, JSON.parse(o.raw));
    return;
  }
  socket.emit(event, o ? o.payload : payload);
}

/**
 * Fields present in info overwrite their columns and the rest keep the old values: Golds 50 over
 * golds 20 and max_level 7 gives golds 50 and max_level 7. Keys without a column are ignored. The
 * name is taken from info each time, so an update must carry it.
 */
function toRow(info, old) {
  const row = { ...(old || {}) };
  for (const [k, col] of Object.entries(columns)) if (k in info) row[col] = info[k];
  row.name = info.name;
  return row;
}

io.on('connection', socket => {
  const user = socket.data.user;
  // Events are recorded before any check, so a test can see those that are then refused or
  // dropped. A payload without a facebookid passes the owner check, and handlers for such events
  // use the session's user instead.
  const on = (event, handler) =>
    socket.on(event, payload => {
      received.push({ event, payload, user });
      if (typeof payload !== 'object' || payload === null) return log(`${event}: not an object`);
      const own = payload.facebookid;
      if (own !== undefined && own !== user) return log(`${event}: ${own} is not the session's user ${user}`);
      const o = overrides.findIndex(x => x.event === event && x.drop);
      // Dropping happens before the handler runs, so the state stays unchanged as well as the
      // client getting no reply.
      if (o >= 0) return void overrides.splice(o, 1);
      handler(payload);
      save();
    });

  // Reports 1 for a player without a row but creates nothing; the row comes with insertPlayerInfo.
  on('register', p => reply(socket, 'register', { new: state.players[p.facebookid] ? 0 : 1 }));
  on('insertPlayerInfo', p => {
    // No old row is passed, so an insert starts afresh where an update would merge.
    state.players[p.facebookid] = toRow(p);
    // Joining counts as accepting each invitation that names this player.
    for (const inviter of Object.keys(state.invites))
      if (state.invites[inviter][p.facebookid]) state.invites[inviter][p.facebookid].accepted = true;
    reply(socket, 'insertPlayerInfo', {});
  });
  on('updatePlayerInfo', p => {
    state.players[p.facebookid] = toRow(p, state.players[p.facebookid]);
    reply(socket, 'updatePlayerInfo', {});
  });
  on('getPlayerInfo', p => {
    const row = state.players[p.facebookid];
    if (row) reply(socket, 'getPlayerInfo', row);
  });
  on('getAcceptInviteList', p => {
    const list = state.invites[p.facebookid] || {};
    const friends = Object.entries(list)
      .filter(([, v]) => v.accepted && !v.claimed)
      .map(([id]) => ({ friendid: id, name: (state.players[id] || {}).name || '' }));
    reply(socket, 'getAcceptInviteList', { friends });
  });
  on('getActiveFriendList', p => {
    // Friends are matched by name, so players who share a name are all returned, apart from the
    // asker.
    const names = quotedNames(typeof p.friendList === 'string' ? p.friendList : '');
    const friends = Object.entries(state.players)
      .filter(([id, row]) => id !== user && names.includes(row.name))
      .map(([id, row]) => ({ facebookid: id, name: row.name, level: row.current_level || 1 }));
    reply(socket, 'getActiveFriendList', { friends });
  });
  on('insertInviteList', p => {
    const list = (state.invites[user] = state.invites[user] || {});
    // Existing entries are kept, so inviting a friend again does not reset an accepted or claimed
    // invitation.
    for (const id of Array.isArray(p.friendlist) ? p.friendlist : [])
      if (!list[id]) list[id] = { accepted: false, claimed: false };
  });
  on('updateAcceptInvite', p => {
    const entry = (state.invites[user] || {})[p.friendid];
    // An invitation can be claimed once, and after acceptance; a repeated claim changes nothing,
    // so claims counts real payouts.
    if (entry && entry.accepted && !entry.claimed) {
      entry.claimed = true;
      state.claims++;
    }
  });
});

httpServer.listen(port, '127.0.0.1', () => {
  process.stdout.write('listening ' + httpServer.address().port + '\n');
});

// Exits at once without waiting for open sockets, as handlers save their changes while they run.
process.on('SIGTERM', () => process.exit(0));
